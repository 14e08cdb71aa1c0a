using System.Collections;
using System.Globalization;
using System.Numerics;
using Sonavera.Engine;
using StbImageSharp;

namespace Sonavera;

/// <summary>
/// The resonance chart: each time its object is shown it downloads the picture (PNG or JPEG) from
/// <see cref="URL"/>, shows it scaled to the window's width less 60 pixels and sizes the frame
/// around it. A download or a picture that fails leaves the picture shown before; with none yet
/// the note says the chart could not be loaded. Pictures are capped in bytes and in pixels.
/// </summary>
public class SchumanResonance : Behaviour
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxSide = 8192;
    public const int MaxPixels = 24_000_000;
    public const float SideMargin = 60;
    public const string LoadingNote = "Loading the chart\u2026";
    public const string FailedNote = "The chart could not be loaded. Try again later.";

    public string URL = "";
    public Image? _bg;
    public Image? _image;
    public ResizeOnLoadMode _resizeOnLoadMode = ResizeOnLoadMode.LoadSize;
    public int _sizeBuffer;
    /// <summary>A short note shown while there is no picture.</summary>
    public TextLabel? _note;
    /// <summary>
    /// Window pixels kept free above and below the frame, or 0 for no limit: a chart that would be
    /// taller than the window less this room is scaled down so that it stays on a short window.
    /// </summary>
    public float _verticalRoom;

    /// <summary>The picture shown now, or null.</summary>
    public Texture2D? _texture;
    /// <summary>The scale the last picture was shown at.</summary>
    public float _scale;
    /// <summary>How many downloads have been started (each showing starts one).</summary>
    public int _loads;
    /// <summary>Set when the last download has ended, whatever its outcome.</summary>
    public bool _lastDone;
    int _fittedWidth, _fittedHeight;

    protected override void OnEnable() => LoadSchumanResonance();

    /// <summary>Downloads and shows the chart.</summary>
    public void LoadSchumanResonance()
    {
        _loads++;
        _lastDone = false;
        if (_texture == null) SetNote(LoadingNote);
        StartRoutine(cLoad(URL));
    }

    IEnumerator cLoad(string url)
    {
        using var request = WebRequest.Get(url);
        request.maxResponseBytes = MaxBytes;
        yield return request;
        try
        {
            if (request.isNetworkError || request.isHttpError)
            {
                Log.Info($"The resonance chart could not be downloaded from {url}: {request.error}");
                NoPicture();
                yield break;
            }
            var texture = Decode(request.bytes, url);
            if (texture == null)
            {
                NoPicture();
                yield break;
            }
            Show(texture);
        }
        finally { _lastDone = true; }
    }

    /// <summary>Decodes a PNG or JPEG within the caps; null (logged) otherwise.</summary>
    public static Texture2D? Decode(byte[] data, string from)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            info = null;
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
        {
            Log.Warning($"The resonance chart from {from} is not a PNG or JPEG picture ({data.Length} bytes)");
            return null;
        }
        if (i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
        {
            Log.Warning($"The resonance chart from {from} is {i.Width} x {i.Height} pixels, larger than this panel takes");
            return null;
        }
        return Texture2D.Decode(data, "Schumann chart");
    }

    void NoPicture()
    {
        if (_texture == null) SetNote(FailedNote);
    }

    void SetNote(string? text)
    {
        if (_note == null) return;
        _note.text = text ?? "";
        _note.sceneObject.SetActive(text != null);
    }

    void Show(Texture2D texture)
    {
        _texture = texture;
        SetNote(null);
        if (_image != null)
        {
            _image.color = Color.white;
            _image.sprite = Sprite.Create(texture, "Schumann chart");
            _image.sceneObject.SetActive(true);
        }
        Fit();
    }

    /// <summary>Scales the picture to the window's width (less the margin) and sizes the frame.</summary>
    void Fit()
    {
        var texture = _texture;
        if (texture == null) return;
        int screenWidth = Screen.width;
        _fittedWidth = screenWidth;
        _fittedHeight = Screen.height;
        _scale = (screenWidth - SideMargin) / texture.width;
        float maxHeight = Screen.height - _verticalRoom;
        if (_verticalRoom > 0 && _scale * texture.height + _sizeBuffer > maxHeight)
            _scale = Math.Max(0.01f, (maxHeight - _sizeBuffer) / texture.height);
        Log.Info(screenWidth.ToString(CultureInfo.InvariantCulture) + " " + _scale.ToString(CultureInfo.InvariantCulture));
        if (_resizeOnLoadMode == ResizeOnLoadMode.LoadSize && _bg != null)
            _bg.rectTransform.sizeDelta = new Vector2(_scale * texture.width + _sizeBuffer, _scale * texture.height + _sizeBuffer);
    }

    /// <summary>A resized window refits the picture.</summary>
    protected override void Update()
    {
        if (_texture != null && (Screen.width != _fittedWidth || Screen.height != _fittedHeight)) Fit();
    }
}
