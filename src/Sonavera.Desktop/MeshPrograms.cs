using System.Numerics;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using SUT = Raylib_cs.ShaderUniformDataType;
using Variant = Sonavera.Desktop.Shaders.MeshVariant;

namespace Sonavera.Desktop;

/// <summary>One compiled mesh program (a mix of the mesh shader's switches) and its uniform places.</summary>
internal sealed class MeshProgram
{
    public readonly RlShader Shader;
    public readonly int Tint, Emission, Rim, UvST, NightLights, ViewPos, LightDir, LightColor, Ambient, PointCount, PointPos, PointColor;
    /// <summary>The lights' generation last given to this program (see <see cref="MeshPrograms.SetLights"/>).</summary>
    public int LightsGeneration = -1;

    public MeshProgram(RlShader shader)
    {
        Shader = shader;
        int L(string name) => GetShaderLocation(shader, name);
        Tint = L("tint"); Emission = L("emission"); Rim = L("rim"); UvST = L("uvST"); NightLights = L("nightLights");
        ViewPos = L("viewPos"); LightDir = L("lightDir"); LightColor = L("lightColor"); Ambient = L("ambient");
        PointCount = L("pointCount"); PointPos = L("pointPosRange"); PointColor = L("pointColor");
    }
}

/// <summary>
/// The mesh programs, compiled on first use, one per mix of switches; and the lights of the camera
/// being drawn, handed to each program the first time it draws under that camera.
/// </summary>
internal sealed class MeshPrograms : IDisposable
{
    readonly Dictionary<Variant, MeshProgram> _programs = new();
    int _generation;
    Vector3 _viewPos, _lightDir, _lightColor, _ambient;
    int _points;
    readonly Vector4[] _pointPos = new Vector4[4];
    readonly Vector3[] _pointColor = new Vector3[4];

    public MeshPrograms()
    {
        // The plainest and the lit one up front: a program that does not compile shows at start.
        Get(Variant.None);
        Get(Variant.Lit);
    }

    public MeshProgram Get(Variant variant)
    {
        if (_programs.TryGetValue(variant, out var p)) return p;
        var shader = LoadShaderFromMemory(Shaders.MeshVertex, Shaders.MeshFragmentFor(variant));
        if (shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The mesh shader ({variant}) did not compile.");
        p = new MeshProgram(shader);
        _programs[variant] = p;
        return p;
    }

    /// <summary>The lights and eye of the camera about to be drawn.</summary>
    public void SetLights(Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, ReadOnlySpan<Vector4> pointPos, ReadOnlySpan<Vector3> pointColor)
    {
        _generation++;
        _viewPos = viewPos; _lightDir = lightDir; _lightColor = lightColor; _ambient = ambient;
        _points = Math.Min(4, pointPos.Length);
        pointPos[.._points].CopyTo(_pointPos);
        pointColor[.._points].CopyTo(_pointColor);
    }

    /// <summary>Whether the current camera has point lights (the programs with POINTS read them).</summary>
    public bool HasPoints => _points > 0;

    /// <summary>Gives <paramref name="p"/> the current lights unless it has them.</summary>
    public void Prepare(MeshProgram p)
    {
        if (p.LightsGeneration == _generation) return;
        p.LightsGeneration = _generation;
        SetShaderValue(p.Shader, p.ViewPos, _viewPos, SUT.Vec3);
        SetShaderValue(p.Shader, p.LightDir, _lightDir, SUT.Vec3);
        SetShaderValue(p.Shader, p.LightColor, _lightColor, SUT.Vec3);
        SetShaderValue(p.Shader, p.Ambient, _ambient, SUT.Vec3);
        SetShaderValue(p.Shader, p.PointCount, _points, SUT.Int);
        if (_points > 0 && p.PointPos >= 0)
        {
            SetShaderValueV(p.Shader, p.PointPos, _pointPos, SUT.Vec4, _points);
            SetShaderValueV(p.Shader, p.PointColor, _pointColor, SUT.Vec3, _points);
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) UnloadShader(p.Shader);
        _programs.Clear();
    }
}
