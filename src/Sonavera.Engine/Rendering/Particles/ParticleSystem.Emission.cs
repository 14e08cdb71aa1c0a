/*
 * Creates new particles and appends them to the live part of _particles. FireBursts finds the
 * burst moments that fall in a time window and calls Spawn once per particle; steady emission and
 * Emit call Spawn directly. Spawn takes a start point and direction from SampleShape, draws the
 * remaining start values and converts the result to simulation space. The draws share one random
 * sequence, so adding, removing or reordering them changes what a given seed produces.
 */
using System.Numerics;

namespace Sonavera.Engine;

// Emission: bursts, and where and how each new particle starts (its shape and space).
public sealed partial class ParticleSystem
{
    /// <summary>
    /// Each burst's next moment comes from its own counter in _burstFired, so a cycle fires once
    /// per loop even when two windows share an edge. With time 1, interval 0.5 and three cycles the
    /// moments are 1, 1.5 and 2; a window ending at 1.02 spawns the first with an age of 0.02.
    /// ResetBursts must run before the next loop.
    /// </summary>
    void FireBursts(float from, float to)
    {
        var bursts = emission.bursts;
        if (bursts.Count == 0) return;
        if (_burstFired.Length != bursts.Count) _burstFired = new int[bursts.Count];
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (burst.cycleCount == 0 || _burstFired[b] < burst.cycleCount)
            {
                // The lower limit on the interval keeps the moments advancing, so a burst with
                // unlimited cycles still leaves the loop.
                float at = burst.time + _burstFired[b] * MathF.Max(burst.repeatInterval, 1e-3f);
                if (at > to || at > main.duration) break;
                _burstFired[b]++;
                // A moment before the window is counted but spawns nothing.
                if (at < from) continue;
                for (int i = 0; i < burst.count && _count < _particles.Length; i++) Spawn(to - at);
            }
        }
    }

    void ResetBursts()
    {
        if (_burstFired.Length != emission.bursts.Count) _burstFired = new int[emission.bursts.Count];
        else Array.Clear(_burstFired);
    }

    /// <summary>
    /// preAge is how many seconds before the end of the step the particle was born. Callers must
    /// check for a free slot first, as nothing here does.
    /// </summary>
    void Spawn(float preAge)
    {
        SampleShape(out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(NextFloat());
        float life = MathF.Max(1e-4f, main.startLifetime.Evaluate(NextFloat()));
        var p = new Particle
        {
            startLifetime = life,
            remainingLifetime = life - preAge,
            startSize = main.startSize.Evaluate(NextFloat()),
            startColor = main.startColor.Evaluate(NextFloat()),
            rotation = main.startRotation.Evaluate(NextFloat()),
            randomSeed = (uint)(NextU64() >> 32),
        };
        // Shape space → emitter space → simulation space.
        var localPos = pos;
        var localVel = dir * speed;
        // Here the emitter's transform and scale are applied once, at birth, so the particle no
        // longer follows the emitter. Otherwise it stays in emitter space and ToWorld applies them
        // on reading; a custom space that is null or the emitter itself counts as that case.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World || main.simulationSpace == ParticleSystemSimulationSpace.Custom && main.customSimulationSpace != null && main.customSimulationSpace != transform)
        {
            var t = transform;
            var worldPos = main.scalingMode switch
            {
                ParticleSystemScalingMode.Hierarchy => t.TransformPoint(localPos),
                ParticleSystemScalingMode.Local => Vector3.Transform(t.localScale * localPos, t.rotation) + t.position,
                _ => Vector3.Transform(localPos, t.rotation) + t.position,
            };
            var worldVel = t.TransformDirection(localVel);
            if (main.simulationSpace == ParticleSystemSimulationSpace.World) { p.position = worldPos; p.velocity = worldVel; }
            else
            {
                var space = main.customSimulationSpace!;
                p.position = space.InverseTransformPoint(worldPos);
                p.velocity = space.InverseTransformDirection(worldVel);
            }
        }
        else { p.position = localPos; p.velocity = localVel; }
        p.position += p.velocity * preAge;
        // A particle whose life is shorter than its preAge is dropped only after its random draws
        // are taken.
        if (p.remainingLifetime <= 0) return;
        _particles[_count++] = p;
    }

    void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float thick = Math.Clamp(s.radiusThickness, 0f, 1f);
        float arc = Math.Clamp(s.arc, 0f, 360f) * Rotation.Deg2Rad;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                // The cube root spreads points evenly through the volume at full thickness: a draw
                // of 0.125 gives half the radius, which encloses an eighth of the ball. Thickness
                // 0 leaves exactly the radius. The flat shapes use a square root for the same
                // reason.
                float r = s.radius * (1f - thick + thick * MathF.Cbrt(NextFloat()));
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = NextFloat() * arc;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = d * s.radius * (1f - thick + thick * MathF.Sqrt(NextFloat()));
                dir = d;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = NextFloat() * arc;
                float f = 1f - thick + thick * MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = radial * s.radius * f;
                float spread = Math.Clamp(s.angle, 0f, 89.9f) * Rotation.Deg2Rad;
                // At radius 0 the cone still spreads: take a random rim fraction for the direction.
                float df = s.radius > 1e-6f ? f : MathF.Sqrt(NextFloat());
                // The tilt grows from the axis to the rim: at 45 degrees, a point halfway out
                // leans about 26.6. The clamp below 90 keeps the tangent finite.
                dir = Vector3.Normalize(radial * MathF.Tan(spread) * df + Vector3.UnitZ);
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * s.scale;
                dir = Vector3.UnitZ;
                break;
            default: // single-sided edge
                pos = new Vector3((NextFloat() * 2f - 1f) * s.radius, 0, 0);
                dir = Vector3.UnitY;
                break;
        }
        if (s.randomDirectionAmount > 0)
        {
            var blended = Vector3.Lerp(dir, RandomUnit(), Math.Clamp(s.randomDirectionAmount, 0f, 1f));
            // Opposite directions can cancel to almost zero, which cannot be normalized, so the
            // shape's direction is kept.
            dir = blended.LengthSquared() > 1e-12f ? Vector3.Normalize(blended) : dir;
        }
        // The box already used scale as its size.
        if (s.shapeType != ParticleSystemShapeType.Box) pos *= s.scale;
        if (s.rotation != Vector3.Zero)
        {
            var q = Rotation.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.position;
    }
}
