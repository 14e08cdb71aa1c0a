using Sonavera.Engine;
using Sonavera.Tests.Content;
using Sonavera.Tests.Support;

namespace Sonavera.Tests.Geometry;

/// <summary>The visual scenes of the packaged bundle, built and run as the player shows them.</summary>
public class PackagedScenesTests
{
    static SceneObject Play(FlowFixture f, string scene)
    {
        // The player's view: a camera in front of the scene, looking at its centre.
        var eye = new SceneObject("Main Camera") { tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.transform.position = new System.Numerics.Vector3(-120, 20, 0);
        eye.transform.LookAt(System.Numerics.Vector3.Zero);
        // Reuses the current loader if there is one; otherwise the catalogue is built here, so a
        // test needs no setup beyond its fixture.
        var loader = ActivationDataLoader.instance ?? CatalogueLayout.Build(null, null);
        var so = loader.LoadActivationFromAssetBundle(scene)!;
        Assert.NotNull(so);
        // The figures make their geometry while frames run, so the counts checked by the caller
        // would be too early without these.
        f.Host.RunFrames(3);
        return so;
    }

    [Theory]
    [InlineData("PlexusWeb", typeof(HalvekPlexus))]
    [InlineData("TesseractField", typeof(Tesseract))]
    [InlineData("MedicineWheel", typeof(MedicineWheel))]
    [InlineData("MerkabaField", typeof(StarTetrahedron))]
    [InlineData("SkySphere", typeof(DynaSphere))]
    public void Each_scene_builds_its_figure_without_a_fault(string scene, Type figure)
    {
        using var f = new FlowFixture();
        var so = Play(f, scene);
        // IsInstanceOfType also accepts a subclass, and the figure may sit on any child of the
        // scene's root.
        Assert.Contains(so.GetComponentsInChildren<Component>(), figure.IsInstanceOfType);
        Assert.Equal(0, f.Rt.UnhandledExceptions);
        Assert.False(f.Logs.Any(l => l.Type is LogType.Error or LogType.Warning), string.Join("\n", f.Messages()));

        if (figure == typeof(HalvekPlexus)) Assert.InRange(so.GetComponentInChildren<HalvekPlexus>()!.LinesUsed, 1, int.MaxValue);
        if (figure == typeof(Tesseract)) Assert.Equal(Tesseract.FaceCount, so.GetComponentInChildren<Tesseract>()!.tesseractLineLoops.Count);
        // A band of D steps has 4D + 2 vertices, so 98 means the packaged wheel uses 24 steps.
        if (figure == typeof(MedicineWheel)) Assert.Equal(4 * 24 + 2, so.GetComponentInChildren<MedicineWheel>()!._wQuadrantMesh!.sharedMesh!.vertexCount);
        if (figure == typeof(StarTetrahedron)) Assert.Equal(2, so.GetComponentsInChildren<TetrahedronLR>().Length);
        // That is 32 parallels of 49 vertices, 48 meridians plus the repeated seam, and the two
        // poles: 1570.
        if (figure == typeof(DynaSphere)) Assert.Equal(32 * 49 + 2, so.GetComponentInChildren<DynaSphere>()!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    /// <summary>
    /// The slice rings' edges are smoothed where they are drawn: every point on a slice's outline
    /// adds no light, and the nearest point that does lies about a pixel inside in the window, seen
    /// face on as the player shows the rings (about 250 pixels across per 35 units), with the
    /// camera moved closer and in a larger window.
    /// </summary>
    [Theory]
    [InlineData(115f, 900)]
    [InlineData(70f, 900)]
    [InlineData(115f, 2160)]
    public void Slice_ring_edges_fade_to_no_light_over_about_a_pixel(float eyeDistance, int windowHeight)
    {
        using var f = new FlowFixture();
        var so = Play(f, "RadialSliceRings");
        var figure = so.GetComponentInChildren<SliceRings>()!;
        var cam = Camera.main!;
        cam.transform.position = figure.transform.position - figure.transform.forward * eyeDistance;
        cam.transform.LookAt(figure.transform.position);
        f.Rt.Screen.Width = windowHeight * 16 / 9;
        f.Rt.Screen.Height = windowHeight;
        f.Host.RunFrames(1);

        var parts = figure.GetComponentsInChildren<MeshFilter>();
        Assert.Equal(figure._rings.Length, parts.Length);
        foreach (var part in parts) SoftEdges.AssertFadeOverAboutAPixel(part, cam);
    }

    [Fact]
    public void The_star_tetrahedron_entry_shows_the_star_tetrahedron()
    {
        using var f = new FlowFixture();
        // Single fails on a missing row and on a duplicate one, so the name must be unique in the
        // catalogue.
        var merkaba = ContentFiles.Activations.Value.Rows.Single(r => r["Name"] == "Merkaba Field");
        var bundle = CatalogueLayout.Build(null, null).activationAssetBundle!;
        Assert.NotNull(bundle.LoadAsset(merkaba["Scene"])!.GetComponentInChildren<StarTetrahedron>(true));
    }
}
