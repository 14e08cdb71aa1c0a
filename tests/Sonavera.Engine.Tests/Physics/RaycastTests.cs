/*
 * Checks Physics.Raycast and RaycastAll against sphere, box and mesh colliders placed in a small
 * scene. A test opens an EngineFixture, builds scene objects with colliders, then casts rays and
 * compares the point, normal, distance or object with values worked out from the transforms.
 * Colliders are moved, disabled or relayered between casts, and the next cast must see the change.
 * The alias for Physics is needed because this namespace also ends in Physics and the bare name
 * would otherwise mean the namespace.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.Physics;

using Physics = Sonavera.Engine.Physics;

public class RaycastTests
{
    /// <summary>
    /// The strict comparison also fails when the distance is NaN.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sphere_under_a_scaled_parent_is_hit_on_its_scaled_surface()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.localScale = new Vector3(3, 3, 3);
        var ball = new SceneObject("ball", parent.transform);
        ball.transform.localPosition = new Vector3(1, 0, 0);        // world x = 3
        var col = ball.AddComponent<SphereCollider>(c => c.radius = 0.5f); // world radius 1.5

        // The sphere's centre is at (3, 0, 10) in the world, so the ray meets its near side at 10
        // − 1.5 = 8.5. Ignoring the parent's scale would put the sphere at x = 1, out of the ray's
        // way.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Same(col, hit.collider);
        Assert.Same(ball.transform, hit.transform);
        Near(new Vector3(3, 0, 8.5f), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(8.5f, hit.distance, 3);
    }

    [Fact]
    public void A_box_under_a_rotated_and_stretched_parent_is_hit_on_its_turned_face()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent");
        parent.transform.rotation = Rotation.Euler(0, 90, 0);       // local +z → world +x
        // The stretch is along the parent's local z, which the turn lays along world x, so scale
        // has to be applied before rotation.
        parent.transform.localScale = new Vector3(1, 1, 4);
        var box = new SceneObject("box", parent.transform);
        box.AddComponent<BoxCollider>(b => b.size = Vector3.One);   // spans world x −2..2

        // The offsets in y and z are inside the half-unit extents and must come back unchanged in
        // the hit point. The distance is from −10 to −2, which is 8.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-10, 0.2f, 0.3f), Vector3.UnitX), out var hit));
        Near(new Vector3(-2, 0.2f, 0.3f), hit.point);
        Near(-Vector3.UnitX, hit.normal);
        Assert.Equal(8f, hit.distance, 3);

        // The box is only half a unit deep along world z.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-10, 0, 0.6f), Vector3.UnitX), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out hit));
        Near(Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void A_mesh_collider_is_hit_from_the_front_only_unless_two_sided()
    {
        using var f = new EngineFixture();
        var go = new SceneObject("quad");
        go.transform.position = new Vector3(0, 0, 5);
        // The quad reaches from −1 to 1 in x and y, at z = 5 once the object is moved.
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(2, 2);   // faces −z
        var mc = go.AddComponent<MeshCollider>();

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0.5f, 0), Vector3.UnitZ), out var hit));
        Near(new Vector3(0.5f, 0.5f, 5), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        var fromBehind = new Ray(new Vector3(0.5f, 0.5f, 10), -Vector3.UnitZ);
        Assert.False(Physics.Raycast(fromBehind, out _));
        // The change is made on the existing collider and must count for the very next cast.
        mc.twoSided = true;
        Assert.True(Physics.Raycast(fromBehind, out hit));
        // Seen from behind, the normal is turned to face the ray's origin, so it is +z here.
        Near(Vector3.UnitZ, hit.normal);
        // x = 1.5 is past the edge. The collider is two-sided by now, so facing cannot be the
        // reason for the miss.
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The rows are aimed at a sphere of radius 1 at z = 10, whose near side is 9 away: a limit of
    /// 8.9 stops just short and x = 1.01 passes just outside. A ray from inside leaves the sphere
    /// without entering it, which is no hit.
    /// </summary>
    public static TheoryData<string, Ray, float> Misses => new()
    {
        { "pointing away", new Ray(new Vector3(0, 0, 0), -Vector3.UnitZ), float.PositiveInfinity },
        { "beyond the distance", new Ray(Vector3.Zero, Vector3.UnitZ), 8.9f },
        { "passing beside", new Ray(new Vector3(1.01f, 0, 0), Vector3.UnitZ), float.PositiveInfinity },
        { "starting inside", new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), float.PositiveInfinity },
    };

    /// <summary>
    /// The first column is the failure message, so a failing row says which case it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misses))]
    public void Rays_that_do_not_enter_a_collider_miss(string why, Ray ray, float maxDistance)
    {
        using var f = new EngineFixture();
        var go = new SceneObject("ball");
        go.transform.position = new Vector3(0, 0, 10);
        go.AddComponent<SphereCollider>(c => c.radius = 1);
        Assert.False(Physics.Raycast(ray, out _, maxDistance), why);
    }

    [Fact]
    public void Inactive_objects_disabled_colliders_and_masked_layers_are_ignored()
    {
        using var f = new EngineFixture();
        var near = new SceneObject("near");
        near.transform.position = new Vector3(0, 0, 5);
        var nearCol = near.AddComponent<SphereCollider>();
        var far = new SceneObject("far");
        far.transform.position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.sceneObject.name);
        // Each way of hiding the near sphere is undone before the next, so that it alone explains
        // why the far one is hit.
        near.SetActive(false);
        Assert.Equal("far", Hit(ray));
        near.SetActive(true);
        nearCol.enabled = false;
        Assert.Equal("far", Hit(ray));
        nearCol.enabled = true;
        // A cast without a mask skips this layer; passing AllLayers below brings the near sphere
        // back.
        near.layer = Physics.IgnoreRaycastLayer;
        Assert.Equal("far", Hit(ray));
        Assert.True(Physics.Raycast(ray, out hit, 100, Physics.AllLayers));
        Assert.Equal("near", hit.sceneObject.name);
        far.layer = 5;
        // The mask is a set of bits, one per layer: 1 << 0 admits layer 0 alone, while the far
        // sphere is now on layer 5 and the near one still on the ignored layer.
        Assert.False(Physics.Raycast(ray, out _, 100, 1 << 0));

        static string Hit(Ray r) => Physics.Raycast(r, out var h) ? h.sceneObject.name : "(none)";
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var f = new EngineFixture();
        // The objects are created out of order, so a sorted result cannot come from the order of
        // creation.
        foreach (var z in new[] { 30f, 10f, 20f })
        {
            var go = new SceneObject($"at {z}");
            go.transform.position = new Vector3(0, 0, z);
            go.AddComponent<BoxCollider>();
        }
        // The front faces lie half a unit before the centres, at 9.5, 19.5 and 29.5; the limit of
        // 25 leaves out the last.
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 25f);
        Assert.Equal(new[] { "at 10", "at 20" }, hits.Select(h => h.sceneObject.name));
        // Distances are rounded because the two sequences are compared exactly.
        Assert.Equal(new[] { 9.5f, 19.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void A_ray_through_an_objects_screen_point_picks_it()
    {
        using var f = new EngineFixture();
        var cam = new SceneObject("cam") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 5, -20);
        // LookAt works from the current position, so the camera must be placed first.
        cam.transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        var target = new SceneObject("target");
        // The target is off the centre of the view, so a mirrored axis or a wrong scale in either
        // conversion would make the ray miss.
        target.transform.position = new Vector3(4, 1, 3);
        target.AddComponent<SphereCollider>();
        var s = camera.WorldToScreenPoint(target.transform.position);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit));
        Assert.Equal("target", hit.sceneObject.name);
        // A ray 200 pixels to the side must miss, which shows that the hit above depends on the
        // screen point.
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X + 200, s.Y)), out _));
    }
}
