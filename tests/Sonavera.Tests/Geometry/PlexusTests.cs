/*
 * Checks which pairs of particles HalvekPlexus joins, how far the lines fade, how its pool is
 * bounded and how a fade-out ends. Cloud builds a particle system and plexus on a fixture's
 * headless host and runs one frame, so the first lines exist when it returns. Lines turns the
 * renderers in use into endpoint pairs, in pool order, for comparison with expected pairs. Later
 * changes to the plexus show only after further frames.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Geometry;

public class PlexusTests
{
    /// <summary>An emitter in world space that emits nothing, holding exactly the given particles, with a plexus of the starting settings.</summary>
    static (ParticleSystem Ps, HalvekPlexus Plexus) Cloud(FlowFixture f, Vector3[] positions, Action<HalvekPlexus>? set = null)
    {
        var so = new SceneObject("Cloud");
        var ps = so.AddComponent<ParticleSystem>(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.main.maxParticles = Math.Max(1, positions.Length);
            p.main.playOnAwake = false;
            p.emission.enabled = false;
        });
        var template = new SceneObject("Line", so.transform);
        template.SetActive(false);
        var line = template.AddComponent<LineRenderer>(l => { l.positionCount = 2; l.startWidth = l.endWidth = 0.2f; });
        var plexus = so.AddComponent<HalvekPlexus>(h => { h.lineRendererTemplate = line; h.alwaysUpdate = true; set?.Invoke(h); });
        // The lifetime of 1000 far outlasts the few seconds a test runs, so no particle expires
        // midway.
        ps.SetParticles(positions.Select(p => new Particle
        {
            position = p, startLifetime = 1000, remainingLifetime = 1000, startSize = 0.1f, startColor = Color.white,
        }).ToArray());
        f.Host.RunFrame();
        return (ps, plexus);
    }

    /// <summary>
    /// The pool can hold more renderers than are in use, so only the first LinesUsed count.
    /// </summary>
    static List<(Vector3, Vector3)> Lines(HalvekPlexus p) =>
        p.lineRenderers.Take(p.LinesUsed).Select(l => (l.GetPosition(0), l.GetPosition(1))).ToList();

    [Theory]
    [InlineData(0.9f, true, false)]
    [InlineData(1.0f, true, false)]   // exactly the link distance still joins
    [InlineData(0.8f, true, true)]    // within the opaque distance: full alpha
    [InlineData(1.01f, false, false)]
    public void Two_particles_are_joined_by_distance_with_the_fade(float gap, bool joined, bool opaque)
    {
        using var f = new FlowFixture();
        var (_, plexus) = Cloud(f, [Vector3.Zero, new Vector3(gap, 0, 0)], h => h._alphaMod = 0.5f);
        Assert.Equal(joined ? 1 : 0, plexus.LinesUsed);
        if (!joined) return;
        var line = plexus.lineRenderers[0];
        float s = gap * gap;
        // The fade works on squared distances, from 0.8² = 0.64 to 1. A gap of 0.9 gives s = 0.81
        // and (1 - 0.17 / 0.36)² * 0.5, about 0.139; a gap of 1 is joined with alpha 0. The opaque
        // case stays at 1 although _alphaMod is 0.5.
        float fade = opaque ? 1f : MathF.Pow(1f - (s - 0.64f) / (1f - 0.64f), 2) * 0.5f;
        Assert.Equal(fade, line.startColor.a, 4);
        Assert.Equal(fade, line.endColor.a, 4);
    }

    [Fact]
    public void A_particle_takes_at_most_five_lines_and_the_pool_at_most_its_bound()
    {
        using var f = new FlowFixture();
        // The points span only 0.19, so distance rules out no pair and the limits alone decide.
        var points = Enumerable.Range(0, 20).Select(i => new Vector3(i * 0.01f, 0, 0)).ToArray();
        var (_, plexus) = Cloud(f, points);
        var lines = Lines(plexus);
        // Partners are later particles in index order, so no pair is drawn twice: point 0 takes
        // points 1 to 5, and the sixth line starts at point 1.
        Assert.Equal(Enumerable.Range(1, 5).Select(j => (points[0], points[j])), lines.Take(5));
        Assert.Equal(points[1], lines[5].Item1);

        // Later particles run out of partners: 15 with five, then 4, 3, 2, 1.
        Assert.Equal(15 * 5 + 4 + 3 + 2 + 1, plexus.LinesUsed);

        // Lowering the bound at run time destroys the surplus pool lines on the next frame.
        plexus.maxLineRenderers = 30;
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.Equal(30, plexus.lineRenderers.Count);
        Assert.Equal(30, plexus.sceneObject.GetComponentsInChildren<LineRenderer>().Length);
    }

    [Fact]
    public void The_neighbour_grid_gives_the_lines_of_a_pass_over_every_pair()
    {
        using var f = new FlowFixture();
        var rnd = new Random(5);
        var points = Enumerable.Range(0, 700).Select(_ => new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle()) * 9f - new Vector3(4.5f)).ToArray();
        // At most 700 * 3 = 2100 lines can arise, so the pool bound cuts none off.
        var (_, plexus) = Cloud(f, points, h => { h.maxLineRenderers = 100000; h.maxConnections = 3; });

        // The same rule, written as the plain pass over every pair.
        var expected = new List<(Vector3, Vector3)>();
        // Partners are the first three in range by index, not the nearest three, and the
        // comparison below also checks their order.
        for (int i = 0; i < points.Length; i++)
        {
            int n = 0;
            for (int j = i + 1; j < points.Length && n < 3; j++)
                if (Vector3.DistanceSquared(points[i], points[j]) <= 1f) { expected.Add((points[i], points[j])); n++; }
        }
        Assert.True(expected.Count > 500);
        Assert.Equal(expected, Lines(plexus));
    }

    [Fact]
    public void Fading_out_leaves_every_particle_transparent_and_switches_the_cloud_off()
    {
        using var f = new FlowFixture();
        var (ps, plexus) = Cloud(f, [Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0)]);
        plexus.FadeOut(3f);
        f.Host.RunSeconds(1.5f);
        var mid = new Particle[3];
        ps.GetParticles(mid);
        Assert.All(mid, p => Assert.InRange(p.startColor.a, 0.3f, 0.7f));
        // This brings the total to 3.1 seconds, just past the 3 second fade.
        f.Host.RunSeconds(1.6f);
        Assert.False(plexus.sceneObject.activeSelf);
        var end = new Particle[3];
        Assert.Equal(3, ps.GetParticles(end));
        Assert.All(end, p => Assert.Equal(0f, p.startColor.a));
    }
}
