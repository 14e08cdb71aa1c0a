/*
 * Advances the system by one time step: live particles age and move first, then new ones are
 * emitted, then the loop wraps or ends. Update goes through Step and its guards, while Simulate
 * calls StepCore directly and so also advances a paused system.
 */
using System.Numerics;

namespace Sonavera.Engine;

// The step: ageing, moving and dropping particles, emission over time and the loop.
public sealed partial class ParticleSystem
{
    // ---- simulation ---------------------------------------------------------------------

    void Step(float dt)
    {
        if (_paused || dt <= 0) return;
        // A stopped system keeps stepping until its last particle dies.
        if (!_playing && _count == 0) return;
        StepCore(dt);
    }

    void StepCore(float dt)
    {
        EnsureCapacity();
        // Age, move and drop the dead, keeping the order of the living.
        var gravity = Vector3.Zero;
        if (main.gravityModifier != 0)
        {
            gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
            var space = SpaceTransform;
            if (space != null) gravity = space.InverseTransformDirection(gravity);
        }
        // w is the next slot to keep: with the second of three dead, the third moves to slot 1.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;

        if (!_emitting) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // Only the time past the delay emits: 0.01 s left and a 0.03 s step give 0.02 s.
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float before = _time;
        _time += dt;
        if (emission.enabled)
        {
            float rate = (emission.rateOverTime.IsConstant ? emission.rateOverTime.min : emission.rateOverTime.Evaluate(NextFloat())) * QualitySettings.current.particleRate;
            _emitCarry += MathF.Max(0, rate) * dt;
            // The fraction carries over, so low rates still emit. Two particles in 0.04 s get ages
            // 0.03 and 0.01.
            int n = (int)_emitCarry;
            _emitCarry -= n;
            // Spread this step's particles over the step, so a steady rate gives an even stream.
            for (int k = 0; k < n && _count < _particles.Length; k++) Spawn(dt * (n - k - 0.5f) / n);
            FireBursts(before, MathF.Min(_time, main.duration));
        }
        if (_time >= main.duration)
        {
            if (main.loop)
            {
                _time -= main.duration <= 0 ? _time : main.duration;
                // Counters must be cleared before the new loop's opening bursts can fire.
                ResetBursts();
                if (emission.enabled) FireBursts(-1e-6f, _time);
            }
            else
            {
                _emitting = false;
                _playing = false;
            }
        }
    }
}
