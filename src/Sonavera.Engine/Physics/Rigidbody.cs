using System.Numerics;

namespace Sonavera.Engine;

/// <summary>How a push given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, over the step, divided by the mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A kick of momentum at once, divided by the mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by simulated physics on its object. At every fixed step (after the
/// <c>FixedUpdate</c> of the behaviours, which give it their forces) its velocity takes the step's
/// forces divided by its mass and gravity (when <see cref="useGravity"/> is set), is slowed by
/// <see cref="drag"/>, and moves the object: semi-implicit Euler, so a run is the same at any
/// frame rate. Forces given during a step are used by that step and then cleared. A kinematic body
/// is left where the behaviours put it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f;
    Vector3 _force;
    Vector3 _acceleration;

    /// <summary>Mass in kilograms; never zero or less.</summary>
    public float mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 1e-7f ? value : _mass;
    }

    /// <summary>Linear drag: the share of velocity lost per second (1 / (1 + drag · dt) per step).</summary>
    public float drag;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;

    protected override void OnEnable() => PhysicsWorld.Current.Bodies.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Bodies.Remove(this);

    /// <summary>The body's position in the world (its object's position).</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }

    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Turns the body (its object) to face <paramref name="r"/>.</summary>
    public void MoveRotation(Quaternion r) => transform.rotation = r;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: if (!isKinematic) velocity += force / _mass; break;
            case ForceMode.VelocityChange: if (!isKinematic) velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>The forces given since the last step, as a push in newtons (accelerations included, times the mass).</summary>
    public Vector3 PendingForce => _force + _acceleration * _mass;

    internal void Integrate(float dt, Vector3 gravity)
    {
        var force = _force;
        var accel = _acceleration;
        _force = default;
        _acceleration = default;
        if (isKinematic || dt <= 0f || !isActiveAndEnabled) return;
        var a = force / _mass + accel;
        if (useGravity) a += gravity;
        var v = velocity + a * dt;
        if (drag > 0f) v /= 1f + drag * dt;
        velocity = v;
        transform.position += v * dt;
    }
}
