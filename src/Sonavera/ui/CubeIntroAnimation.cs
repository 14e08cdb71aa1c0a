using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The glowing cube of the title screen. It turns about the world's up axis; when the user taps,
/// it spins faster and grows, then, after a pause, the Earth is shown and the cube shrinks away
/// while the glow widens, the tesseract opens out round the globe and the sunlight swings round
/// from the intro's light to the Earth's own. The line web round the cube fades out.
/// </summary>
public class CubeIntroAnimation : Behaviour
{
    public const float PauseBeforeExplosion = 2.22f;

    public float _rotateSpeed;
    public float _baseRotateSpeed = 14f;
    public float _fastRotateSpeed = 620f;
    public float _baseScale = 0.8f;
    public float _maxScale = 2.1f;
    public float _speedUpTime = 5f;
    public AnimationCurve _rotateSpeedRamp = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve _scaleRamp = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public PostProcessing? _postProcessingBehaviour;
    public PostProcessingProfile? _profile;
    public BloomSettings? _bloomSettings;
    public float _startBloomRadius = 6.5f;
    /// <summary>The glow's radius after the intro; negative = the radius the profile had before it.</summary>
    public float _endBloomRadius = -1f;

    public ParticleSystem? _plexusParticles;
    public HalvekPlexus? _halvekPlexus;
    public Tesseract? _tesseract;
    public float _tesseractStartScale = 6f;
    public float _tesseractEndScale = 30f;

    /// <summary>Where the intro's light stands at the start.</summary>
    public Transform? _uiLight;
    /// <summary>The scene's sunlight (found by <see cref="LightName"/> once the Earth scene has loaded, when unset).</summary>
    public Transform? _light;
    public string LightName = "Sun";
    public Quaternion _introLightRotationStart = Quaternion.Identity;
    /// <summary>The light's rotation at the end; the Earth view keeps its light beside the eye, so that rotation is used when it has one.</summary>
    public Quaternion _introLightRotationEnd = Quaternion.Identity;
    public float _introLightIntensityStart = 0.12f;
    public float _introLightIntensityEnd = 1.15f;
    public SceneObject? _strongGravity;

    /// <summary>The part that draws the cube.</summary>
    public Transform? _figure;
    bool _setUp, _lightBound, _lightOver, _over;
    float _lightPct;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _postProcessingBehaviour ??= Camera.main?.GetComponent<PostProcessing>();
        _profile = Profile();
        _bloomSettings = _profile?.bloom.Clone();
        if (_endBloomRadius < 0) _endBloomRadius = _bloomSettings?.radius ?? 4f;
        if (_uiLight != null) _introLightRotationStart = _uiLight.rotation;
        BindLight();
        UpdateBloom(_startBloomRadius);
        if (_tesseract != null) _tesseract.scale = _tesseractStartScale;
        _strongGravity?.SetActive(false);
        _rotateSpeed = _baseRotateSpeed;
        CameraControl.SetZoomEnabled(false);
    }

    /// <summary>Takes the sunlight into the intro's start state; it arrives with the Earth scene, after the cube has started.</summary>
    void BindLight()
    {
        if (_lightBound || _over) return;
        _light ??= SceneObject.Find(LightName)?.transform;
        if (_light == null) return;
        _lightBound = true;
        if (_light.GetComponent<SideLight>() is { } side) side.enabled = false;
        if (_light.GetComponent<Light>() is { } l) l.intensity = _introLightIntensityStart;
        _light.localRotation = _introLightRotationStart;
        if (_lightPct > 0) UpdateIntroLight(_lightPct);
    }

    protected override void Update()
    {
        transform.rotation = Rotation.AngleAxis(Time.deltaTime * _rotateSpeed, Vector3.UnitY) * transform.rotation;
        if (!_lightBound && !_lightOver) BindLight();
    }

    /// <summary>The speed-up, the pause and the explosion; finishes one frame after the explosion starts.</summary>
    public IEnumerator cSpeedUpExplode()
    {
        SetUp();
        float end = Time.timeSinceLevelLoad + _speedUpTime;
        while (Time.timeSinceLevelLoad < end)
        {
            float t = _speedUpTime > 0 ? 1f - (end - Time.timeSinceLevelLoad) / _speedUpTime : 1f;
            // With reduced motion the spin-up tops out at a gentle speed (Motion.TopSpeed).
            _rotateSpeed = Mathf.Lerp(_baseRotateSpeed, Motion.TopSpeed(_fastRotateSpeed), _rotateSpeedRamp.Evaluate(t));
            transform.localScale = Vector3.One * Mathf.Lerp(_baseScale, _maxScale, _scaleRamp.Evaluate(t));
            yield return null;
        }
        yield return Wait.Seconds(PauseBeforeExplosion);

        MainLogic.ActivateEarth();
        if (_plexusParticles != null) _plexusParticles.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        _halvekPlexus?.FadeOut(3f);
        Tween.Scale(transform, Vector3.Zero, 1.22f).SetDelay(0.333f).SetEase(EaseType.EaseIn)
            .OnComplete(() => { if (_figure != null) _figure.sceneObject.SetActive(false); });
        Tween.Value(_startBloomRadius, _endBloomRadius, 0.369f, UpdateBloom).SetDelay(1f).SetTarget(this);
        Tween.Value(_tesseractStartScale, _tesseractEndScale, 3.369f, UpdateTesseract).SetDelay(1f).SetEase(EaseType.EaseOut).SetTarget(this);
        Tween.Value(0f, 1f, 1.23f, UpdateIntroLight).SetDelay(1f).SetTarget(this).OnComplete(UpdateLightOver);
        yield return null;
    }

    /// <summary>The end state at once: the tesseract opened out, the glow at its radius, the light as the Earth view keeps it.</summary>
    public void IntroOver()
    {
        _over = true;
        if (_tesseract != null) _tesseract.scale = _tesseractEndScale;
        if (_endBloomRadius < 0) _endBloomRadius = Profile()?.bloom.radius ?? 4f;
        UpdateBloom(_endBloomRadius);
        _light ??= SceneObject.Find(LightName)?.transform;
        if (_light != null)
        {
            if (_light.GetComponent<Light>() is { } l) l.intensity = _introLightIntensityEnd;
            var side = _light.GetComponent<SideLight>();
            _light.localRotation = side?.TargetRotation() ?? _introLightRotationEnd;
            if (side != null) side.enabled = true;
        }
        _lightOver = true;
    }

    /// <summary>The camera's profile now: the display options may have swapped it since the intro began.</summary>
    PostProcessingProfile? Profile() => _postProcessingBehaviour?.profile ?? _profile;

    public void UpdateBloom(float value)
    {
        var profile = Profile();
        if (profile is null) return;
        // Only the radius is the intro's; the other settings are the profile's own (the user may turn the glow off meanwhile).
        _bloomSettings = profile.bloom.Clone();
        _bloomSettings.radius = value;
        profile.bloom = _bloomSettings.Clone();
        _profile = profile;
    }

    public void UpdateTesseract(float value)
    {
        if (_tesseract != null) _tesseract.scale = value;
    }

    public void UpdateIntroLight(float pct)
    {
        _lightPct = pct;
        if (_light == null) return;
        var endRotation = _light.GetComponent<SideLight>()?.TargetRotation() ?? _introLightRotationEnd;
        _light.localRotation = Quaternion.Normalize(Quaternion.Lerp(_introLightRotationStart, endRotation, pct));
        if (_light.GetComponent<Light>() is { } l) l.intensity = Mathf.Lerp(_introLightIntensityStart, _introLightIntensityEnd, pct);
    }

    public void UpdateLightOver()
    {
        _lightOver = true;
        if (_light?.GetComponent<SideLight>() is { } side) side.enabled = true;
        _strongGravity?.SetActive(true);
    }
}

/// <summary>The cube's drawing: its twelve edges as glowing strokes, faint faces and bright corners, rebuilt for the eye each frame.</summary>
public class IntroCubeFigure : Behaviour
{
    public float _halfSize = 26f;
    public float _lineWidth = 1.1f;
    public Color _edgeColor = UIPalette.Accent;
    public Color _cornerColor = UIPalette.Dawn;
    public Color _faceColor = UIPalette.Accent.WithAlpha(0.05f);

    Mesh? _lines, _faces;
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _corners = new Vector3[8];

    protected override void Awake()
    {
        for (int i = 0; i < 8; i++)
            _corners[i] = new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1) * _halfSize;
        FigureKit.MakePart(transform, "Faces", ShaderKind.Additive, out var faces);
        _faces = faces;
        BuildFaces();
        FigureKit.MakePart(transform, "Edges", ShaderKind.Additive, out var lines);
        _lines = lines;
        Rebuild();
    }

    void BuildFaces()
    {
        int[][] quads = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3]];
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        foreach (var q in quads)
        {
            int b = v.Count;
            foreach (var k in q) { v.Add(_corners[k]); c.Add(_faceColor); }
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        _faces!.SetVertices(v);
        _faces.SetColors(c);
        _faces.SetTriangles(t, 0);
    }

    protected override void LateUpdate() => Rebuild();

    void Rebuild()
    {
        if (_lines is null) return;
        var eye = FigureKit.EyeIn(transform);
        _strokes.Clear();
        for (int i = 0; i < 8; i++)
            for (int bit = 0; bit < 3; bit++)
            {
                int j = i ^ (1 << bit);
                if (j > i) _strokes.AddSegment(_corners[i], _corners[j], _lineWidth, _edgeColor, _edgeColor, eye);
            }
        foreach (var p in _corners) _strokes.AddDot(p, _lineWidth * 2.2f, _cornerColor, eye);
        _strokes.Apply(_lines);
    }
}
