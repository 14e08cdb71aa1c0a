/*
 * Builds a small scene of a cube, a line, a directional light and one interface rectangle in a
 * headless runtime, then compares PictureSignature values taken before and after a single change.
 * The constructor sets up the scene and runs one frame; Now() takes the fingerprint at a fixed
 * size; Apply() makes the change named by the theory row. xUnit creates a new instance for each
 * row, so a change is not undone and cannot leak into the next row. Dispose() ends the runtime
 * that the objects live in.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The fingerprint that lets the window skip an ambient frame: the same for the same picture, and
/// different after any change the picture would show. (No window: the fingerprint reads the
/// engine's objects only.)
/// </summary>
public sealed class PictureSignatureTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;
    readonly Camera _camera;
    readonly MeshRenderer _cube;
    readonly LineRenderer _line;
    readonly Light _sun;
    readonly UIRenderList _ui = new();
    readonly PictureSignature _signature = new();

    public PictureSignatureTests()
    {
        _host = new HeadlessHost(_rt, 1f / 60f);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 0, -10);
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        _cube = cube.AddComponent<MeshRenderer>();
        _cube.sharedMaterial = new Material(ShaderKind.Lit) { color = new Color(0.5f, 0.6f, 0.7f) };
        _line = new SceneObject("Line").AddComponent<LineRenderer>();
        _line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        _sun = new SceneObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);
        _ui.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(10, 10, 100, 40), Color = Color.white });
        _host.RunFrames(1);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The size is an argument of Of(), which is how a resize can be tested without a window.
    /// </summary>
    ulong Now() => _signature.Of(_rt, _ui, 800, 600);

    /// <summary>
    /// Each name must match a case in Apply(). A name without one leaves the scene as it was, and
    /// the row then fails at NotEqual.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "camera turns", "cube moves", "material colour", "material fades", "mesh changes", "line point moves",
        "light dims", "interface rectangle moves", "interface text changes", "renderer switched off", "window size",
    };

    void Apply(string change)
    {
        switch (change)
        {
            case "camera turns": _camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0); break;
            case "cube moves": _cube.transform.position = new Vector3(0.001f, 0, 0); break;
            case "material colour": _cube.sharedMaterial!.color = new Color(0.5f, 0.6f, 0.71f); break;
            case "material fades": _cube.sharedMaterial!.SetFloat("_Blend", 0.5f); break;
            case "mesh changes": _cube.GetComponent<MeshFilter>()!.sharedMesh!.SetVertices(new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }); break;
            case "line point moves": _line.SetPosition(1, new Vector3(1, 1, 1.01f)); break;
            case "light dims": _sun.intensity *= 0.9f; break;
            // The with expression yields a changed copy, so it has to be written back into the
            // list.
            case "interface rectangle moves": _ui.Commands[0] = _ui.Commands[0] with { Rect = new Rect(11, 10, 100, 40) }; break;
            // No Glyphs command refers to this glyph, so the fingerprint has to take in the glyph
            // list itself to differ.
            case "interface text changes": _ui.Glyphs.Add(new UIGlyph { Codepoint = 'A', X = 12, Y = 12, Size = 20, Color = Color.white }); break;
            case "renderer switched off": _cube.enabled = false; break;
            case "window size": break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_same_picture_matches_and_a_change_does_not(string change)
    {
        var before = Now();
        Assert.Equal(before, Now());
        // Time moves on by 1/60 s here while nothing in the scene is animated, so elapsed time
        // alone must not alter the fingerprint.
        _host.RunFrames(1);
        Assert.Equal(before, Now());
        Apply(change);
        var after = change == "window size" ? _signature.Of(_rt, _ui, 801, 600) : Now();
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void Live_particles_never_match()
    {
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.Emit(3);
        // No frame runs between the two calls, so two fingerprints of an unchanged state must
        // already differ while particles live.
        Assert.NotEqual(Now(), Now());
    }
}
