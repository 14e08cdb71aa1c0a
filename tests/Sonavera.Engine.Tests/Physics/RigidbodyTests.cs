using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>Counts its fixed steps, records the body's place after each and reads the step's clock.</summary>
    sealed class Probe : Behaviour
    {
        public Rigidbody? Body;
        public readonly List<Vector3> Path = new();
        public readonly List<float> Deltas = new();
        public Vector3 Push;
        protected override void FixedUpdate()
        {
            Deltas.Add(Time.deltaTime);
            if (Body != null)
            {
                Path.Add(Body.position);
                if (Push != Vector3.Zero) Body.AddForce(Push);
            }
        }
    }

    static (Rigidbody Body, Probe Probe) Drop(EngineFixture f, Action<Rigidbody>? set = null)
    {
        var so = new SceneObject("Body");
        var body = so.AddComponent<Rigidbody>(b => set?.Invoke(b));
        var probe = so.AddComponent<Probe>(p => p.Body = body);
        return (body, probe);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(7)]
    public void Fifty_steps_a_second_whatever_the_frame_rate_and_the_same_fall(int fps)
    {
        using var f = new EngineFixture(1f / fps);
        var (body, probe) = Drop(f);
        f.Host.RunFrames(fps);           // one second
        Assert.Equal(50, probe.Deltas.Count);
        Assert.All(probe.Deltas, d => Assert.Equal(0.02f, d));
        // Semi-implicit Euler: v_k = g·k·dt, y = Σ v_k·dt = g·dt²·k(k+1)/2.
        Assert.Equal(-9.81f, body.velocity.Y, 1e-3f);
        Assert.Equal(-9.81f * 0.0004f * 1275f, body.position.Y, 1e-3f);
        // Outside the steps the frame's own step is read again.
        Assert.Equal(1f / fps, f.Rt.Time.DeltaTime, 1e-6f);
    }

    [Fact]
    public void A_frame_shorter_than_a_step_carries_its_time_over()
    {
        using var f = new EngineFixture(0.015f);
        var (_, probe) = Drop(f);
        f.Host.RunFrame();
        Assert.Empty(probe.Deltas);
        f.Host.RunFrame();                // 0.030: one step, 0.010 left
        Assert.Single(probe.Deltas);
        f.Host.RunFrames(2);              // 0.060: three steps in all
        Assert.Equal(3, probe.Deltas.Count);
        f.Rt.Time.TimeScale = 0f;         // paused: no time, no steps
        f.Host.RunFrames(10);
        Assert.Equal(3, probe.Deltas.Count);
    }

    [Fact]
    public void Forces_last_one_step_and_the_mass_divides_them()
    {
        using var f = new EngineFixture(0.02f);
        var (body, probe) = Drop(f, b => { b.useGravity = false; b.mass = 2f; });
        body.AddForce(new Vector3(10, 0, 0));
        f.Host.RunFrame();
        Assert.Equal(5f * 0.02f, body.velocity.X, 1e-5f);   // a = F / m for one step
        f.Host.RunFrame();
        Assert.Equal(0.1f, body.velocity.X, 1e-5f);         // nothing pushes any more
        body.AddForce(new Vector3(0, 4, 0), ForceMode.Acceleration);
        body.AddForce(new Vector3(0, 0, 6), ForceMode.Impulse);
        Assert.Equal(3f, body.velocity.Z, 1e-5f);            // a kick is at once, by the mass
        f.Host.RunFrame();
        Assert.Equal(0.08f, body.velocity.Y, 1e-5f);         // an acceleration ignores the mass
        // A force given in every step balances gravity exactly.
        var (held, hp) = Drop(f, b => b.mass = 3f);
        hp.Push = new Vector3(0, 9.81f * 3f, 0);
        f.Host.RunFrames(20);
        Assert.Equal(0f, held.velocity.Y, 1e-4f);
        Assert.Equal(0f, held.position.Y, 1e-4f);
    }

    [Fact]
    public void Drag_slows_kinematic_bodies_stay_and_bad_values_are_refused()
    {
        using var f = new EngineFixture(0.02f);
        var (slow, _) = Drop(f, b => { b.useGravity = false; b.drag = 1f; b.velocity = new Vector3(10, 0, 0); });
        f.Host.RunFrames(50);
        Assert.Equal(10f / MathF.Pow(1.02f, 50), slow.velocity.X, 1e-3f);
        var (still, _) = Drop(f, b => b.isKinematic = true);
        still.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        f.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, still.position);
        Assert.Equal(Vector3.Zero, still.velocity);
        slow.mass = 0f;
        slow.mass = float.NaN;
        Assert.Equal(1f, slow.mass);
        slow.AddForce(new Vector3(float.NaN, 0, 0));
        f.Host.RunFrame();
        Assert.True(float.IsFinite(slow.position.X));
        // A disabled body is not moved.
        slow.enabled = false;
        var at = slow.position;
        f.Host.RunFrames(5);
        Assert.Equal(at, slow.position);
    }
}
