using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small pool of looping sources for the tones of active pyramids. Every request is counted,
/// but only the first <see cref="_maxPyramidsPlaying"/> are heard: request n plays on pool source n
/// while n is inside the pool, and a stop fades out the source of the request it takes back.
/// </summary>
public class PyramidAudioPlayer : Behaviour
{
    public const string PoolObjectPrefix = "pyramid_";

    public static PyramidAudioPlayer? _instance { get => Single<PyramidAudioPlayer>.Value; set => Single<PyramidAudioPlayer>.Value = value; }

    /// <summary>The pool, made on creation.</summary>
    public AudioSource[] _pyramids = [];
    /// <summary>Pool size.</summary>
    public int _maxPyramidsPlaying = 4;
    /// <summary>Tones requested and not yet stopped; may exceed the pool size.</summary>
    public int _numPyramidsPlaying;
    /// <summary>Output group of every pool source.</summary>
    public AudioMixerGroup? _pyramidMixerGroup;
    /// <summary>Stem of the tone file (played as the stem + ".ogg").</summary>
    public string _pyramidSound = "PyramidTone";

    SourceStopper[] _stops = [];

    protected override void Awake()
    {
        _instance = this;
        int n = Math.Max(0, _maxPyramidsPlaying);
        _pyramids = new AudioSource[n];
        _stops = new SourceStopper[n];
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject(PoolObjectPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var source = o.AddComponent<AudioSource>();
            source.loop = true;
            o.transform.SetParent(transform, false);
            source.outputAudioMixerGroup = _pyramidMixerGroup;
            _pyramids[i] = source;
            _stops[i] = new SourceStopper();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Starts one more pyramid tone (heard only while the pool has room) and counts it.</summary>
    public static void PlayPyramidSound()
    {
        var p = Require();
        if (p == null) return;
        int i = p._numPyramidsPlaying;
        if (i < p._pyramids.Length)
        {
            // A fade still running on this source would stop the new tone when it ends.
            p._stops[i].CancelFade();
            AudioStreamingUtil.LoadAudioClip(p._pyramidSound + ".ogg", p._pyramids[i], 0);
            p._pyramids[i].volume = 1f;
        }
        p._numPyramidsPlaying++;
    }

    /// <summary>Takes back the last tone: the count falls by one and, inside the pool, its source fades out.</summary>
    public static void StopPlaying()
    {
        var p = Require();
        if (p == null) return;
        p._numPyramidsPlaying--;
        if (p._numPyramidsPlaying >= 0 && p._numPyramidsPlaying < p._pyramids.Length) p.FadeOut(p._numPyramidsPlaying);
    }

    /// <summary>Takes back every tone, fading out each pool source that was playing.</summary>
    public static void StopAllPlaying()
    {
        var p = Require();
        if (p == null) return;
        while (p._numPyramidsPlaying > 0)
        {
            p._numPyramidsPlaying--;
            if (p._numPyramidsPlaying < p._pyramids.Length) p.FadeOut(p._numPyramidsPlaying);
        }
    }

    /// <summary>Fades the first pool source to <paramref name="v"/> over 0.3 seconds (the pyramid sounds on and off).</summary>
    public static void TweenVolume(float v)
    {
        var p = Require();
        if (p == null || p._pyramids.Length == 0) return;
        Tween.Volume(p._pyramids[0], v, SourceStopper.FadeSeconds);
    }

    static PyramidAudioPlayer? Require()
    {
        if (_instance != null) return _instance;
        Log.Warning("PyramidAudioPlayer: there is no pyramid sound player");
        return null;
    }

    void FadeOut(int index) => _stops[index].FadeOut(_pyramids[index], FadeEnded);

    void FadeEnded()
    {
        if (_numPyramidsPlaying == 0 && _pyramids.Length > 0) _pyramids[0].clip?.Release();
    }
}
