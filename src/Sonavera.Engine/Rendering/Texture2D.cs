using StbImageSharp;

namespace Sonavera.Engine;

/// <summary>
/// An image in memory: RGBA, 8 bits a channel, rows from the top. The desktop host uploads it to
/// the GPU when first drawn and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    /// <summary>The pixels; empty once a picture made no longer readable has been uploaded.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>False once the host has uploaded a picture marked with <see cref="Apply(bool)"/> and let its pixels go.</summary>
    public bool isReadable { get; private set; } = true;

    bool _releaseAfterUpload;

    /// <summary>Bumped by <see cref="Apply()"/>; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Marks the pixels as changed; with <paramref name="makeNoLongerReadable"/> the host lets the
    /// pixel memory go once it has uploaded them (a large picture that never changes, such as the
    /// Earth's maps: the GPU keeps its copy). From then on <see cref="Pixels"/> is empty and the
    /// picture can no longer change. A host that never uploads (headless) keeps the pixels.
    /// </summary>
    public void Apply(bool makeNoLongerReadable)
    {
        Version++;
        _releaseAfterUpload |= makeNoLongerReadable;
    }

    /// <summary>A host calls this once it has uploaded the pixels: a picture marked so lets them go. True when it did.</summary>
    public bool Uploaded()
    {
        if (!_releaseAfterUpload || !isReadable) return false;
        Pixels = Array.Empty<byte>();
        isReadable = false;
        return true;
    }

    /// <summary>Decodes a PNG or JPEG; null (and a log line) when the bytes are not an image.</summary>
    public static Texture2D? Decode(byte[] data, string name = "")
    {
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data) { name = name };
        }
        catch (Exception ex)
        {
            Log.Warning($"Image \"{name}\" could not be decoded: {ex.Message}");
            return null;
        }
    }

    /// <summary>Loads a PNG or JPEG file; null (and a log line) when it is missing or broken.</summary>
    public static Texture2D? Load(string path)
    {
        if (!File.Exists(path)) { Log.Warning($"Image file not found: {path}"); return null; }
        return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }
}
