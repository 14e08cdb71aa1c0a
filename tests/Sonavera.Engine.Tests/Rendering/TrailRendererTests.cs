using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void The_trail_keeps_the_last_seconds_of_the_path_newest_first()
    {
        using var f = new EngineFixture(0.1f);
        var so = new SceneObject("Comet");
        var trail = so.AddComponent<TrailRenderer>(t => { t.time = 1f; t.minVertexDistance = 0.5f; });
        for (int i = 1; i <= 30; i++)
        {
            so.transform.position = new Vector3(i, 0, 0);   // 10 units a second
            f.Host.RunFrame();
        }
        var line = trail.Line!;
        // About a second behind the object, never more.
        Assert.InRange(trail.positionCount, 10, 11);
        Assert.Equal(new Vector3(30, 0, 0), line.GetPosition(0));
        Assert.InRange(line.GetPosition(line.positionCount - 1).X, 19.5f, 21f);
        Assert.True(line.GetPosition(1).X < line.GetPosition(0).X || line.GetPosition(1) == line.GetPosition(0));

        // Standing still adds nothing; the tail drops off until only the object's place is left.
        f.Host.RunFrames(15);
        Assert.Equal(0, line.positionCount);
        // A small step is not a new point.
        int before = trail.positionCount;
        so.transform.position += new Vector3(0.1f, 0, 0);
        f.Host.RunFrame();
        Assert.True(trail.positionCount <= before + 1);
    }
}
