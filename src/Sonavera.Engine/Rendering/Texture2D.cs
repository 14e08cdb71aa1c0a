using StbImageSharp;

namespace Sonavera.Engine;

/// <summary>
/// An image in memory: RGBA, 8 bits a channel, rows from the top, or one grey channel (see
/// <see cref="ToGrey"/>). The desktop host uploads it to the GPU when first drawn and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null) : this(width, height, rgba, 4) { }

    Texture2D(int width, int height, byte[]? pixels, int channels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.channels = channels;
        Pixels = pixels ?? new byte[width * height * channels];
        if (Pixels.Length != width * height * channels) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Bytes a pixel: 4 (RGBA), or 1 (grey, drawn as that grey in red, green and blue, opaque).</summary>
    public int channels { get; }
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

    /// <summary>
    /// A one-channel copy of an RGBA picture of one hue (city lights on a black ground, say), a
    /// quarter of its memory: <paramref name="hue"/> is the mean colour of its pixels scaled so
    /// its largest channel is 1, and each grey value the multiple of the hue nearest (least
    /// squares) to the pixel, so grey × hue gives the picture back up to its spread of hues.
    /// Alpha is dropped. An all-black picture has a white hue.
    /// </summary>
    public Texture2D ToGrey(out Color hue)
    {
        if (channels != 4 || !isReadable) throw new InvalidOperationException("Only a readable RGBA picture has a grey copy.");
        long r = 0, g = 0, b = 0;
        var p = Pixels;
        for (int i = 0; i < p.Length; i += 4) { r += p[i]; g += p[i + 1]; b += p[i + 2]; }
        long top = Math.Max(r, Math.Max(g, b));
        float hr = top == 0 ? 1f : (float)r / top, hg = top == 0 ? 1f : (float)g / top, hb = top == 0 ? 1f : (float)b / top;
        hue = new Color(hr, hg, hb, 1f);
        float norm = hr * hr + hg * hg + hb * hb;
        float wr = hr / norm, wg = hg / norm, wb = hb / norm;
        var grey = new byte[width * height];
        for (int i = 0, j = 0; j < grey.Length; i += 4, j++)
            grey[j] = (byte)Math.Min(255, (int)MathF.Round(p[i] * wr + p[i + 1] * wg + p[i + 2] * wb));
        return new Texture2D(width, height, grey, 1) { name = name };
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
