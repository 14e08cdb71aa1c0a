/*
 * Checks the geometry of a four-dimensional cube: the matrix products, the projection of its 16
 * corners, the face table, and the line loops and sparks drawn along its edges. Figure builds a
 * Tesseract with its turning stopped and runs one frame, after which projectedPoints can be read.
 * Corner numbers work as bit patterns, so corners joined by an edge differ in one bit. The loops
 * take their positions from the figure's projected points and depend on it for their lifetime.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Geometry;

public class TesseractTests
{
    [Fact]
    public void Matrix_products_follow_the_sizes_and_log_a_mismatch()
    {
        using var f = new FlowFixture();
        var a = new float[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        var b = new float[,] { { 7, 8 }, { 9, 10 }, { 11, 12 } };
        // A 2 × 3 by a 3 × 2 matrix gives 2 × 2. The first entry is 1·7 + 2·9 + 3·11 = 58, the
        // last 4·8 + 5·10 + 6·12 = 154.
        var p = MatrixMaths.MatMul(a, b)!;
        Assert.Equal(new float[,] { { 58, 64 }, { 139, 154 } }, p);

        // Three columns cannot meet two rows: the product is null rather than an exception, and
        // the mismatch is logged exactly once.
        Assert.Null(MatrixMaths.MatMul(a, a));
        Assert.Equal(1, f.CountExact("colums of a must meet rows of b"));

        // The widened w of 0 drops out; a 4-D vector keeps all four rows.
        Assert.Equal(new Vector3(1, 2, 3), MatrixMaths.MatMul(MatrixMaths.Identity(), new Vector3(1, 2, 3)));
        Assert.Equal(new Vector4(1, 2, 3, 4), MatrixMaths.MatMul(MatrixMaths.Identity(), new Vector4(1, 2, 3, 4)));
    }

    static Tesseract Figure(FlowFixture f, Action<Tesseract>? set = null)
    {
        var t = new SceneObject("Tesseract").AddComponent<Tesseract>(t =>
        {
            // The increments are cleared before set runs, so a test can turn one back on; left at
            // zero, the frame below does not disturb the angles.
            t.angleIncXY = t.angleIncXZ = t.angleIncYZ = t.angleIncZW = t.angleIncYW = 0;
            set?.Invoke(t);
        });
        f.Host.RunFrame();
        return t;
    }

    [Fact]
    public void The_unturned_figure_projects_inner_and_outer_cubes()
    {
        using var f = new FlowFixture();
        var t = Figure(f, t => { t.scale = 50; t.projectionDistance = 3; });
        Assert.Equal(16, t.projectedPoints.Count);
        // Corner 0 is (−1, −1, −1, −1): seen from w = 3 it shrinks by 3 / 4; corner 15 grows by 3 / 2.
        AssertClose(new Vector3(-37.5f, -37.5f, -37.5f), t.projectedPoints[0]);
        AssertClose(new Vector3(75, 75, 75), t.projectedPoints[15]);
        // Corner 1 differs from corner 0 in X alone, which ties the lowest bit of the index to X.
        // The size is 50 × 3 / 4 = 37.5.
        AssertClose(new Vector3(37.5f, -37.5f, -37.5f), t.projectedPoints[1]);
    }

    [Fact]
    public void A_quarter_turn_in_the_ZW_plane_swaps_depth_and_w()
    {
        using var f = new FlowFixture();
        var t = Figure(f, t => { t.scale = 1; t.projectionDistance = 3; t.angleZW = 90; });
        // Corner 4 is (−1, −1, 1, −1): z' = z·cos − w·sin = 1, w' = z·sin + w·cos = 1, so it is seen from 3 − 1.
        AssertClose(new Vector3(-1.5f, -1.5f, 1.5f), t.projectedPoints[4]);
        // The turn advances by the increment in degrees per second.
        var moving = Figure(f, t => t.angleIncZW = 12f);
        // Read after Figure has run its frame, since that frame has already turned the figure.
        // Half a second at 12 degrees a second then adds 6.
        float before = moving.angleZW;
        f.Host.RunSeconds(0.5f);
        Assert.InRange(moving.angleZW - before, 5.9f, 6.1f);
    }

    [Fact]
    public void Faces_are_squares_of_existing_corners_and_cover_every_edge_three_times()
    {
        var faces = Tesseract.FaceIndices();
        // A face spans two of the four axes, which makes 6 pairs, and the other two axes can each
        // take either end: 6 × 4 = 24.
        Assert.Equal(24, faces.Length);
        var edges = new Dictionary<(int, int), int>();
        foreach (var face in faces)
        {
            Assert.Equal(4, face.Length);
            Assert.All(face, i => Assert.InRange(i, 0, 15));
            for (int k = 0; k < 4; k++)
            {
                int a = face[k], b = face[(k + 1) % 4];
                // An edge changes one coordinate, so the two indices differ in one bit: 1 and 3
                // give 2, which has one bit set, while the diagonal 0 and 3 gives 3, which has
                // two.
                Assert.Equal(1, System.Numerics.BitOperations.PopCount((uint)(a ^ b)));
                // Smaller corner first, so an edge walked in opposite directions by two faces
                // counts under the same key.
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // 16 corners with 4 edges each, every edge shared by two, make 32. The 24 faces have 96
        // sides, so each edge is met 96 / 32 = 3 times.
        Assert.Equal(32, edges.Count);
        Assert.All(edges.Values, n => Assert.Equal(3, n));
    }

    [Fact]
    public void Face_loops_draw_their_corners_and_go_when_the_figure_goes()
    {
        using var f = new FlowFixture();
        var t = Figure(f);
        f.Host.RunFrame();
        Assert.Equal(24, t.tesseractLineLoops.Count);
        var loop = t.tesseractLineLoops[5];
        for (int i = 0; i < 4; i++) Assert.Equal(t.projectedPoints[loop.TesseractPointIndices[i]], loop.lr!.GetPosition(i));

        // A loop that lives apart from its figure removes itself the frame after the figure is destroyed.
        var stray = new SceneObject("Stray").AddComponent<TesseractLineLoop>(l => l.lr = l.sceneObject.AddComponent<LineRenderer>());
        // The order 0, 1, 3, 2 walks round the square; 0, 1, 2, 3 would cut across its diagonals.
        stray.UpdatePoints(t, 0, 1, 3, 2);
        f.Host.RunFrame();
        EngineObject.Destroy(t.sceneObject);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.True(stray.sceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.SingleSidedEdge)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void Edge_sparks_lie_along_the_edge(ParticleSystemShapeType type)
    {
        using var f = new FlowFixture();
        var so = new SceneObject("Fizzle");
        var ps = new SceneObject("Sparks", so.transform).AddComponent<ParticleSystem>(p => p.shape.shapeType = type);
        var fizzle = so.AddComponent<TesseractLineFizzle>(z => z._particleSystems = [ps]);
        var loop = new SceneObject("Loop").AddComponent<TesseractLineLoop>();
        loop.SetLineFizzle(Vector3.Zero, new Vector3(4, 0, 0), fizzle);
        AssertClose(new Vector3(2, 0, 0), fizzle.transform.localPosition);
        // It faces p1, back along the edge.
        AssertClose(new Vector3(-1, 0, 0), fizzle.transform.forward);
        // An edge shape holds half the length as its radius, so 4 units give 2; a box takes the
        // whole length as its X scale.
        if (type == ParticleSystemShapeType.SingleSidedEdge) Assert.Equal(2f, ps.shape.radius);
        else Assert.Equal(new Vector3(4, 1, 1), ps.shape.scale);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
