/*
 * Splits the flight into choosing a point and steering to it, joined only by _moveTargetV3. Awake
 * prepares the random source, the body and the lifting force, and Start launches the Targets
 * routine, which writes the target according to _currentState. FixedUpdate reads that target at
 * each physics step and applies the forces. Outside code steers by changing the state and its
 * fields, as StartCircling does; the routine notices when its current wait ends.
 */
using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small glowing body that flies under simulated physics: a target routine picks the point it
/// flies towards by its state, and every physics step turns it to face that point and pushes it
/// forward, so it swoops and overshoots instead of following a fixed path. Gravity is cancelled by
/// <see cref="_counterGravity"/>; below world height 1 an extra push lifts it.
/// </summary>
public class Spriteling : Behaviour
{
    /// <summary>
    /// Formation has no case in Targets, so it reaches the default branch and the last target
    /// stands until something else writes _moveTargetV3.
    /// </summary>
    public enum State { RandomAroundPlayer = 0, Circling = 1, RoamingBox = 2, Formation = 3 }

    public State _currentState = State.RandomAroundPlayer;
    /// <summary>
    /// World-space point to fly to, written by Targets and read by FixedUpdate.
    /// </summary>
    public Vector3 _moveTargetV3;
    public Transform? _pointOfInterest;
    public BoxCollider? _moveZone;
    public float _forwardForce = 20f;
    public float _upForce = 50f;
    public float _counterGravity = 1f;
    public Vector3 constantUpForce;
    /// <summary>
    /// Within this distance the forward push fades in proportion; zero or less keeps it at full
    /// strength.
    /// </summary>
    public float _minAttractDistance = 4f;
    public float _radius, _amplitude, _yOffset;
    public float _xzRads, _xzRadsSpeed, _yRads, _yRadsSpeed;
    public float newX, newY, newZ;
    public ParticleSystem? _particles;
    public SceneObject? _trail_go;
    public AudioSource? _primaryAudioSource, _secondaryAudioSource;
    public bool _fadingToSecondary = true;
    /// <summary>Seed of this spriteling's random choices (scene data), so a run can be repeated.</summary>
    public int _seed;

    Rigidbody? _body;
    System.Random _random = new(1);

    public Rigidbody? Body => _body;

    protected override void Awake()
    {
        // The seed is read only here, so it must be set before Awake runs. Seeds 0 and 1 give the
        // same choices.
        _random = new System.Random(_seed == 0 ? 1 : _seed);
        _body = GetComponent<Rigidbody>() ?? sceneObject.AddComponent<Rigidbody>();
        // Cancels the share of gravity for the body's own mass, so it floats whatever it weighs.
        constantUpForce = -Physics.gravity * _counterGravity * _body.mass;
    }

    protected override void Start() => StartRoutine(Targets());

    /// <summary>
    /// Also works with the bounds swapped, since the result still lies between them; equal bounds
    /// give that value.
    /// </summary>
    float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>The target routine: reads the state afresh at every step and picks the next point.</summary>
    IEnumerator Targets()
    {
        while (true)
        {
            switch (_currentState)
            {
                case State.RandomAroundPlayer:
                {
                    // The upper bound is exclusive, so the radius is 3, 4, 5 or 6. It overwrites
                    // the field Circling uses, so a return to Circling by state alone keeps this
                    // smaller orbit.
                    _radius = _random.Next(3, 7);
                    _xzRads = Range(0f, MathF.Tau);
                    newX = _radius * MathF.Cos(_xzRads);
                    newY = Range(-3f, 3f);
                    newZ = _radius * MathF.Sin(_xzRads);
                    var cam = Camera.main;
                    // The camera is sampled once per pick, so the point stays put while the camera
                    // moves on. Without a camera the old target remains.
                    if (cam != null) _moveTargetV3 = cam.transform.position + new Vector3(newX, newY, newZ);
                    // A state change made during this wait takes effect only when it ends, up to 7
                    // seconds later.
                    yield return Wait.Seconds(Range(4f, 7f));
                    break;
                }
                case State.Circling:
                {
                    float dt = Time.deltaTime;
                    _xzRads += _xzRadsSpeed * dt;
                    _yRads += _yRadsSpeed * dt;
                    newX = _radius * MathF.Cos(_xzRads);
                    newY = MathF.Sin(_yRads) * _amplitude + _yOffset;
                    newZ = _radius * MathF.Sin(_xzRads);
                    // Looked up again each frame, so the orbit follows a moving object; with none,
                    // or a destroyed one, it runs round the world origin.
                    var centre = _pointOfInterest != null && !_pointOfInterest.IsDestroyed ? _pointOfInterest.position : Vector3.Zero;
                    _moveTargetV3 = centre + new Vector3(newX, newY, newZ);
                    yield return null;
                    break;
                }
                case State.RoamingBox:
                {
                    if (_moveZone != null && !_moveZone.IsDestroyed)
                    {
                        // Half the box in world units. Abs keeps the extents positive under a
                        // mirrored scale: size 10 at scale -2 gives 10.
                        var e = Vector3.Abs(_moveZone.size * 0.5f * _moveZone.transform.lossyScale);
                        newX = Range(-e.X, e.X);
                        newY = Range(-e.Y, e.Y);
                        newZ = Range(-e.Z, e.Z);
                        _moveTargetV3 = _moveZone.transform.position + new Vector3(newX, newY, newZ);
                    }
                    yield return Wait.Seconds(Range(4f, 7f));
                    break;
                }
                default:
                    // Every branch must yield, or the endless loop would never hand control back.
                    yield return null;
                    break;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        var position = _body.position;
        var toTarget = _moveTargetV3 - position;
        float d = toTarget.Length();
        // Skipped when the body is practically on its target, where the direction is undefined and
        // the division could be by zero.
        if (d > 1e-5f) _body.MoveRotation(LookRotation.From(toTarget / d));
        var facing = transform.forward;
        // With a force of 20 and a minimum distance of 4, a body 2 away gets 20 * (2 / 4) = 10.
        float push = _minAttractDistance > 0f && d < _minAttractDistance ? _forwardForce * (d / _minAttractDistance) : _forwardForce;
        var force = facing * push + constantUpForce;
        if (position.Y < 1f) force += new Vector3(0f, _upForce, 0f);
        _body.AddForce(force, ForceMode.Force);
    }

    /// <summary>
    /// Draws this body's own speeds, radius and height, so a group given the same ranges still
    /// spreads out. The angles _xzRads and _yRads are left alone: the orbit goes on from their
    /// present values, which is why SpritelingManager can set them beforehand.
    /// </summary>
    public void StartCircling(Transform? target, bool bothDirections, float speedMin, float speedMax, float radiusMin, float radiusMax, float yMin, float yMax)
    {
        _xzRadsSpeed = Range(speedMin, speedMax);
        _yRadsSpeed = Range(0.5f, 1f);
        if (bothDirections)
        {
            // The two signs are drawn separately, so the way round and the way of the swing are
            // independent.
            if (_random.NextDouble() < 0.5) _xzRadsSpeed = -_xzRadsSpeed;
            if (_random.NextDouble() < 0.5) _yRadsSpeed = -_yRadsSpeed;
        }
        _radius = Range(radiusMin, radiusMax);
        _yOffset = Range(yMin, yMax);
        _amplitude = MathF.Abs(yMax - yMin) * 0.5f - _yOffset;
        _pointOfInterest = target;
        _currentState = State.Circling;
    }

    public void UpdateTrail(SceneObject? newTrail)
    {
        // The comparison with newTrail lets the current trail be passed in again without being
        // destroyed.
        if (_trail_go != null && !_trail_go.IsDestroyed && _trail_go != newTrail) Destroy(_trail_go);
        _trail_go = newTrail;
        if (newTrail is null) return;
        newTrail.transform.SetParent(transform, false);
        newTrail.transform.localPosition = Vector3.Zero;
        newTrail.SetActive(true);
    }

    public void UpdateParticleColors(Color color)
    {
        if (_particles != null) _particles.main.startColor = color;
    }

    public void SetClipTime(float time)
    {
        // Both sources get the same time, so they stay at one position whichever is heard.
        if (_primaryAudioSource != null) _primaryAudioSource.time = time;
        if (_secondaryAudioSource != null) _secondaryAudioSource.time = time;
    }

    public float GetClipTime() => MathF.Max(_primaryAudioSource?.time ?? 0f, _secondaryAudioSource?.time ?? 0f);

    /// <summary>
    /// A missing source or clip counts as 0, so the longer of those present wins.
    /// </summary>
    public float GetClipLength() => MathF.Max(_primaryAudioSource?.clip?.length ?? 0f, _secondaryAudioSource?.clip?.length ?? 0f);
}
