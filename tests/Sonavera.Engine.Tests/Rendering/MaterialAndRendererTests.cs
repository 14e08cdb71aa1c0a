/*
 * Checks the state rules of materials, textures, renderers, mesh filters and lines without drawing
 * anything. A recurring rule is copy on first read: reading material or mesh gives the component
 * its own copy, while sharedMaterial and sharedMesh hand out the object in use without copying.
 * Tests with scene objects create an EngineFixture first, so that a runtime exists for them; those
 * on plain materials and textures need none.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.Rendering;

public class MaterialAndRendererTests
{
    [Fact]
    public void A_new_material_has_white_colour_and_black_emission_and_unknown_properties_read_zero()
    {
        var m = new Material(ShaderKind.Unlit);
        Assert.Equal(Color.white, m.color);
        Assert.Equal(Color.black, m.GetColor("_EmissionColor"));
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_Blend"));
        // Reading a property that was never set gives 0 rather than throwing; HasProperty tells
        // unset from zero.
        Assert.Equal(0f, m.GetFloat("_Blend"));
        m.SetFloat("_Blend", 0.25f);
        Assert.True(m.HasProperty("_Blend"));
        // Written by name and read by id: both reach the same value, and a name keeps one id.
        Assert.Equal(0.25f, m.GetFloat(Material.PropertyToID("_Blend")));
        Assert.Equal(Material.PropertyToID("_Blend"), Material.PropertyToID("_Blend"));
        Assert.NotEqual(Material.PropertyToID("_Blend"), Material.PropertyToID("_Color"));
    }

    [Fact]
    public void A_copied_material_changes_independently_but_shares_textures()
    {
        var tex = new Texture2D(2, 2);
        var a = new Material(ShaderKind.Additive) { color = Color.red, mainTexture = tex };
        a.SetFloat("_Blend", 1);
        // The copy takes over shader, values and texture reference. Later writes to b must not
        // show in a, but both go on pointing at the same texture object.
        var b = new Material(a);
        b.color = Color.blue;
        b.SetFloat("_Blend", 0);
        Assert.Equal(Color.red, a.color);
        Assert.Equal(1f, a.GetFloat("_Blend"));
        Assert.Equal(ShaderKind.Additive, b.shader);
        Assert.Same(tex, b.mainTexture);
    }

    [Fact]
    public void A_picture_made_no_longer_readable_lets_its_pixels_go_only_once_uploaded()
    {
        var kept = new Texture2D(4, 2);
        kept.Apply();
        // Uploaded reports whether this call let the pixels go, so it is false for a texture that
        // stays readable.
        Assert.False(kept.Uploaded());
        Assert.True(kept.isReadable);
        // 4 × 2 pixels at 4 bytes each.
        Assert.Equal(32, kept.Pixels.Length);

        var map = new Texture2D(4, 2);
        map.Apply(makeNoLongerReadable: true);
        Assert.True(map.isReadable);                 // until a host has uploaded it
        Assert.Equal(32, map.Pixels.Length);
        int version = map.Version;
        // The host's report of the upload is what frees the pixels, not Apply, which would
        // otherwise drop them before they were used.
        Assert.True(map.Uploaded());
        Assert.False(map.isReadable);
        Assert.Empty(map.Pixels);
        Assert.False(map.Uploaded());                // once
        // Letting the pixels go does not count as a change of the picture.
        Assert.Equal(version, map.Version);
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_made_once_and_the_shared_one_stays_untouched()
    {
        using var f = new EngineFixture();
        var shared = new Material { name = "glow", color = Color.green };
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);

        // This first read makes the copy; from then on sharedMaterial returns the copy as well,
        // and b keeps the original.
        var own = a.material;
        own.color = Color.red;
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.green, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Setting a shared material again drops the own copy.
        a.sharedMaterial = shared;
        // Reading material after the reset makes a fresh copy, so edits made to the old one do not
        // come back.
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void A_cloned_renderer_makes_its_own_copy_instead_of_sharing_the_originals()
    {
        using var f = new EngineFixture();
        var go = new SceneObject("slice");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad();
        var r = go.AddComponent<MeshRenderer>(x => x.sharedMaterial = new Material());
        // Gives the original its own copy before cloning, the case in which a clone could wrongly
        // treat that copy as its own.
        r.material.color = Color.red;

        var copy = EngineObject.Instantiate(go);
        var cr = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(r.material, cr.sharedMaterial);     // draws the same until it asks for its own
        // The clone does not own the material it was given, so this read copies it first;
        // otherwise the original would turn blue too.
        cr.material.color = Color.blue;
        Assert.Equal(Color.red, r.material.color);
        Assert.Same(go.GetComponent<MeshFilter>()!.sharedMesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void MeshFilter_mesh_copies_a_shared_mesh_on_first_read()
    {
        using var f = new EngineFixture();
        var quad = Mesh.CreateQuad();
        var mf = new SceneObject("a").AddComponent<MeshFilter>();
        mf.sharedMesh = quad;
        var own = mf.mesh!;
        Assert.NotSame(quad, own);
        Assert.Same(own, mf.mesh);
        // Overwrites the copy with four zero vectors. The quad's first corner must stay non-zero,
        // which shows that the two meshes do not share vertex data.
        own.vertices = new Vector3[4];
        Assert.NotEqual(Vector3.Zero, quad.vertices[0]);
    }

    [Fact]
    public void Render_world_lists_only_enabled_renderers_on_active_objects()
    {
        using var f = new EngineFixture();
        var go = new SceneObject("a");
        var r = go.AddComponent<MeshRenderer>();
        var world = RenderWorld.Of(f.Rt);
        Assert.Contains(r, world.AllRenderers);
        // The list follows each change at once; no frame is run anywhere in this test.
        r.enabled = false;
        Assert.DoesNotContain(r, world.AllRenderers);
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, world.AllRenderers);
        go.SetActive(true);
        Assert.Contains(r, world.AllRenderers);
        // DestroyImmediate takes effect within the call, unlike Destroy, which waits for the end
        // of the frame.
        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(r, world.AllRenderers);
    }

    [Fact]
    public void Line_keeps_its_points_when_resized_and_reports_bad_indices()
    {
        using var f = new EngineFixture();
        var go = new SceneObject("line");
        go.transform.position = new Vector3(0, 0, 5);
        var lr = go.AddComponent<LineRenderer>();
        lr.SetPositions(new[] { Vector3.UnitX, Vector3.UnitY });
        // Growing keeps the two points and fills the new places with zero.
        lr.positionCount = 4;
        Assert.Equal(Vector3.UnitY, lr.GetPosition(1));
        Assert.Equal(Vector3.Zero, lr.GetPosition(3));
        lr.positionCount = 1;
        // After shrinking to one point only index 0 is valid, and the message names the current
        // count.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => lr.SetPosition(1, Vector3.One));
        Assert.Contains("1 points", ex.Message);

        lr.useWorldSpace = false;
        // Local point (1, 0, 0) plus the object's position (0, 0, 5).
        Assert.Equal(new Vector3(1, 0, 5), lr.WorldPoint(0));
        // Local points follow the object (and its parents) when they move.
        var parent = new SceneObject("parent");
        // Passing false keeps the local position, so the object now moves with its parent.
        go.transform.SetParent(parent.transform, false);
        parent.transform.position = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(1, 2, 5), lr.WorldPoint(0));
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        var turned = lr.WorldPoint(0);
        // The quarter turn about Y takes (1, 0, 5) to (5, 0, -1), and the parent's height adds 2.
        Assert.True(Vector3.Distance(new Vector3(5, 2, -1), turned) < 1e-4f, $"got {turned}");
        lr.startWidth = 1; lr.endWidth = 3; lr.widthMultiplier = 2;
        // Half-way between 1 and 3 is 2, times the multiplier 2.
        Assert.Equal(4f, lr.WidthAt(0.5f));
        lr.widthCurve = new FloatRamp(0.5f, 0.5f);
        // A curve replaces the start and end widths but is still multiplied: 0.5 × 2 = 1.
        Assert.Equal(1f, lr.WidthAt(0.9f));
    }

    /// <summary>
    /// For a fade distance of 60 the ramp runs from 15 to 60, so its middle is (15 + 60) / 2 =
    /// 37.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]        // no fade: full everywhere
    [InlineData(60f, 0f, 0f)]       // at the camera: nothing
    [InlineData(60f, 15f, 0f)]      // a quarter of the distance: still nothing
    [InlineData(60f, 37.5f, 0.5f)]  // half-way through the fade
    [InlineData(60f, 60f, 1f)]      // the fade distance and beyond: full
    [InlineData(60f, 500f, 1f)]
    public void A_line_fades_out_near_the_camera_smoothly_over_the_last_three_quarters_of_its_fade_distance(float fade, float distance, float shown)
    {
        using var f = new EngineFixture();
        var lr = new SceneObject("beam").AddComponent<LineRenderer>(l => l.fadeNearCamera = fade);
        Assert.Equal(shown, lr.CameraFade(distance), 4);
        // Inside the ramp, moving away must never make the line fainter; with no fade both sides
        // are 1.
        Assert.True(lr.CameraFade(30f) <= lr.CameraFade(31f));
    }
}
