using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One pyramid standing on the globe: a bottom half pointing up and a top half pointing down.
/// Switched on, the halves spin in opposite directions while drawing apart, a beam shoots out of
/// the centre (out into space and in towards the core) and a tone starts; switched off, the spin
/// slows, the halves close and the beam retracts. Switching on goes through the intention prompt
/// when no intention is set yet.
/// <para>States: inactive (<see cref="_activated"/> false), active (<see cref="_activated"/> true,
/// <see cref="_deActivated"/> false) and switching off (both true).</para>
/// </summary>
public class Pyramid : Behaviour
{
    // ---- scene settings (the template's) --------------------------------------------------------
    public MeshFilter? _bottomMesh;
    public MeshFilter? _topMesh;
    /// <summary>The visible figure; shown on initialisation.</summary>
    public SceneObject? _activatedPyramid;
    public Transform? _bottomPyramid;
    public Transform? _topPyramid;
    /// <summary>How far the halves have drawn apart (0..1) over the spin-up fraction 0..1.</summary>
    public AnimationCurve? _levitationCurve;
    /// <summary>Beam length (0..1) over the time fraction 0..1.</summary>
    public AnimationCurve? _beamActivationCurve;
    /// <summary>Total distance the halves move apart.</summary>
    public float pyramidOffset = 3f;
    public SceneObject? _beam;
    public LineRenderer? _beam_lr;
    public Vector3 _beamCenter = Vector3.Zero;
    /// <summary>Outer end of the beam (point 0).</summary>
    public Vector3 _beamGalaxy = new(0, 0, 2000);
    /// <summary>Inner end of the beam (point 1).</summary>
    public Vector3 _beamCore = new(0, 0, -85.7f);
    /// <summary>The halves' renderers, drawn with the idle or the glowing material of the pyramid's tier.</summary>
    public MeshRenderer[] _renderers = [];
    public Material? _idleMaterial;
    public Material? _glowMaterial;

    // ---- state ------------------------------------------------------------------------------------
    public Vector3 _topPyramid_start, _topPyramid_end;
    public Vector3 _bottomPyramid_start, _bottomPyramid_end;
    public float _lat;
    public float _lon;
    public string? _group;
    public int _level;
    /// <summary>Its row in the location list, set by that row.</summary>
    public GotoLocationButton? _buttonRef;
    public bool _activated;
    public bool _deActivated;

    public const float SpinDegreesPerSecond = 400f;
    public const float SpinUpSeconds = 1f;
    public const float WindDownSeconds = 1f;
    public const float BeamOnSeconds = 1f;
    public const float BeamOffSeconds = 1.5f;
    /// <summary>How far south of the pyramid the camera flies, in degrees, so the pyramid stands a little above the centre.</summary>
    public const float FlightLatitudeOffset = 0.1f;

    /// <summary>Switched on and not switching off.</summary>
    public bool IsActive => _activated && !_deActivated;

    bool _started;

    protected override void Start() => Prepare();

    /// <summary>
    /// The first-frame set-up: meshes, outlines, the halves' closed and open positions and the beam.
    /// Runs once; a switch-on before the first frame runs it first.
    /// </summary>
    public void Prepare()
    {
        if (_started) return;
        _started = true;
        _activated = _deActivated = false;
        if (_bottomMesh != null) _bottomMesh.sharedMesh = PyramidGeneration.SharedBottomPyramid;
        if (_topMesh != null) _topMesh.sharedMesh = PyramidGeneration.SharedTopPyramid;
        if (_bottomPyramid != null) PyramidGeneration.ConstructBottomPyramidLines(_bottomPyramid);
        if (_topPyramid != null) PyramidGeneration.ConstructTopPyramidLines(_topPyramid);
        if (_topPyramid != null)
        {
            _topPyramid_start = _topPyramid.localPosition;
            _topPyramid_end = _topPyramid_start + Vector3.UnitY * pyramidOffset * 0.5f;
        }
        if (_bottomPyramid != null)
        {
            _bottomPyramid_start = _bottomPyramid.localPosition;
            _bottomPyramid_end = _bottomPyramid_start - Vector3.UnitY * pyramidOffset * 0.5f;
        }
        if (_beam != null) _beam_lr ??= _beam.GetComponent<LineRenderer>();
        if (_beam_lr != null)
        {
            _beam_lr.positionCount = 2;
            _beam_lr.SetPosition(0, _beamCenter);
            _beam_lr.SetPosition(1, _beamCenter);
        }
    }

    // ---- operations -------------------------------------------------------------------------------

    /// <summary>Takes latitude, longitude, group and tier from <paramref name="pd"/>, the name from its label, and shows the figure.</summary>
    public void InitializeFromData(PyramidData pd)
    {
        _lat = pd.latitude;
        _lon = pd.longitude;
        _group = pd.group;
        _level = pd.level;
        sceneObject.name = pd.label;
        _activatedPyramid?.SetActive(true);
    }

    /// <summary>
    /// The toggle: an active pyramid starts switching off; an inactive one switches on (through the
    /// intention prompt when no intention is set; <paramref name="fromUI"/> adds the camera flight
    /// to what the prompt then does); one switching off ignores it. Its list row is refreshed.
    /// </summary>
    public void Activate(bool fromUI)
    {
        if (IsActive)
        {
            VireVodizod.PlayRandomCloseButton();
            Pyramids.RemoveFromActivePyramids(this);
            _deActivated = true;
        }
        else if (!_activated)
        {
            if (IntentionManager.IsIntentionSet())
            {
                ActivateGo();
                GotoLocation();
            }
            else IntentionManager.SetAnIntention(IntentionType.AQUA_PLASMA_PYRAMIDS, fromUI ? ActivateGoAndGotoLoc : ActivateGo);
        }
        _buttonRef?.UpdateUI();
    }

    /// <summary>Switches on an inactive pyramid (true); does nothing to one that is on or switching off (false).</summary>
    public bool ActivateIfInactive()
    {
        if (_activated) return false;
        ActivateGo();
        return true;
    }

    /// <summary>Switches on without asking for an intention and without a flight.</summary>
    public void ActivateGo()
    {
        // The prompt's answer may come after the pyramid was switched on another way.
        if (_activated) return;
        Prepare();
        VireVodizod.PlayRandomOpenButton();
        _activated = true;
        SetGlow(true);
        Pyramids.AddToActivePyramids(this);
        StartRoutine(cSpin());
        _buttonRef?.UpdateUI();
    }

    public void ActivateGoAndGotoLoc()
    {
        ActivateGo();
        GotoLocation();
    }

    /// <summary>Flies the camera to 0.1° south of the pyramid.</summary>
    public void GotoLocation() => CameraControl.LookAtLatLong(_lat - FlightLatitudeOffset, _lon);

    /// <summary>
    /// Switches off at once: routines stopped, flags cleared, the halves unspun (left where they
    /// are), the beam hidden. No tone is stopped here: the set stops them all itself.
    /// </summary>
    public void DeActivateInstant()
    {
        StopAllRoutines();
        _activated = _deActivated = false;
        ResetRotations();
        _beam?.SetActive(false);
        SetGlow(false);
        _buttonRef?.UpdateUI();
    }

    /// <summary>Whether the figure is hidden because the pyramid is beyond the horizon.</summary>
    public bool _beyondHorizon;

    /// <summary>Shows or hides the figure as the pyramid comes over or goes below the horizon.</summary>
    public void ShowFigure(bool seen)
    {
        if (_beyondHorizon != seen) return;
        _beyondHorizon = !seen;
        _activatedPyramid?.SetActive(seen);
    }

    // ---- timed routines ---------------------------------------------------------------------------

    IEnumerator cSpin()
    {
        float start = Time.time, f = 0f;
        while (Time.time - start < SpinUpSeconds)
        {
            f = (Time.time - start) / SpinUpSeconds;
            Step(f);
            yield return null;
        }
        StartRoutine(cBeamOn());
        while (!_deActivated)
        {
            Turn(f);
            yield return null;
        }
        float end = Time.time + WindDownSeconds;
        while (Time.time < end)
        {
            Step((end - Time.time) / WindDownSeconds);
            yield return null;
        }
        StartRoutine(cBeamOff());
        yield return null;
        _activated = _deActivated = false;
        PyramidAudioPlayer.StopPlaying();
        ResetRotations();
        SetGlow(false);
    }

    IEnumerator cBeamOn()
    {
        _beam?.SetActive(true);
        PyramidAudioPlayer.PlayPyramidSound();
        float start = Time.time;
        while (Time.time - start < BeamOnSeconds)
        {
            SetBeam(Math.Clamp(_beamActivationCurve?.Evaluate((Time.time - start) / BeamOnSeconds) ?? (Time.time - start) / BeamOnSeconds, 0f, 1f));
            yield return null;
        }
    }

    IEnumerator cBeamOff()
    {
        float end = Time.time + BeamOffSeconds;
        while (Time.time < end)
        {
            float r = (end - Time.time) / BeamOffSeconds;
            SetBeam(Math.Clamp(_beamActivationCurve?.Evaluate(r) ?? r, 0f, 1f));
            yield return null;
        }
        _beam?.SetActive(false);
    }

    // ---- steps ------------------------------------------------------------------------------------

    /// <summary>One frame of spin-up or wind-down at fraction <paramref name="f"/>: turn, then place the halves.</summary>
    void Step(float f)
    {
        Turn(f);
        float l = Math.Clamp(_levitationCurve?.Evaluate(f) ?? f, 0f, 1f);
        if (_topPyramid != null) _topPyramid.localPosition = _topPyramid_start + (_topPyramid_end - _topPyramid_start) * l;
        if (_bottomPyramid != null) _bottomPyramid.localPosition = _bottomPyramid_start + (_bottomPyramid_end - _bottomPyramid_start) * l;
    }

    void Turn(float f)
    {
        float deg = f * SpinDegreesPerSecond * Time.deltaTime;
        _topPyramid?.Rotate(Vector3.UnitY, deg, Space.Self);
        _bottomPyramid?.Rotate(-Vector3.UnitY, deg, Space.Self);
    }

    void SetBeam(float k)
    {
        if (_beam_lr == null) return;
        _beam_lr.SetPosition(0, _beamCenter + (_beamGalaxy - _beamCenter) * k);
        _beam_lr.SetPosition(1, _beamCenter + (_beamCore - _beamCenter) * k);
    }

    void ResetRotations()
    {
        if (_topPyramid != null) _topPyramid.localRotation = Quaternion.Identity;
        if (_bottomPyramid != null) _bottomPyramid.localRotation = Quaternion.Identity;
    }

    void SetGlow(bool on)
    {
        var m = on ? _glowMaterial : _idleMaterial;
        if (m == null) return;
        foreach (var r in _renderers) r.sharedMaterial = m;
    }
}
