using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A full-screen flash to white and back: a quad just in front of the main camera whose shared
/// material's "_Blend" runs from 0 (clear) to 1 (white). The one instance is kept in a class-level
/// field; <see cref="FlashToWhite"/> and <see cref="FlashToTransparent"/> are timed routines that
/// end when the fade has ended, timed by the seconds since the scene was loaded.
/// </summary>
public class ScreenFlash : Behaviour
{
    public const string BlendProperty = "_Blend";
    static ScreenFlash? _instance { get => Single<ScreenFlash>.Value; set => Single<ScreenFlash>.Value = value; }
    public static ScreenFlash? instance => _instance is { IsDestroyed: false } ? _instance : null;

    public Material? _sharedMat;
    /// <summary>Distance of the quad in front of the camera (scene data of the flash made on its own).</summary>
    public float _distance = 1f;

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null) r = MakeQuad();
        _sharedMat = r.sharedMaterial;
        _sharedMat?.SetFloat(BlendProperty, 0f);
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The current blend: 0 clear, 1 white.</summary>
    public float Blend => _sharedMat?.GetFloat(BlendProperty) ?? 0f;

    protected override void LateUpdate()
    {
        // Stays over the whole view of the main camera, whatever it does.
        var cam = Camera.main;
        if (cam is null || GetComponent<MeshRenderer>() is not { } r || r.sceneObject != sceneObject) return;
        var t = cam.transform;
        transform.position = t.position + t.forward * _distance;
        transform.rotation = t.rotation;
        float h = 2f * _distance * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * 1.2f;
        float w = h * MathF.Max(1f, cam.aspect);
        transform.localScale = new Vector3(w, h, 1f);
    }

    MeshRenderer MakeQuad()
    {
        sceneObject.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(1f, 1f);
        var r = sceneObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Transparent) { name = "Screen Flash", doubleSided = true, color = Color.white, renderQueue = 5000 };
        r.receiveLighting = false;
        return r;
    }

    public static IEnumerator FlashToWhite(float time) => Run(time, toWhite: true);

    public static IEnumerator FlashToTransparent(float time) => Run(time, toWhite: false);

    static IEnumerator Run(float time, bool toWhite)
    {
        var i = instance;
        if (i is null) yield break;
        var inner = i.cFlash(time, toWhite);
        while (inner.MoveNext()) yield return inner.Current;
    }

    // With reduced motion the flash is a soft fade: it goes only Motion.FlashPeak white, over at
    // least Motion.FlashSeconds each way, eased rather than straight.
    IEnumerator cFlash(float time, bool toWhite)
    {
        float peak = Motion.FlashPeak;
        bool soft = Motion.Reduced;
        time = Motion.FlashSeconds(time);
        float end = Time.timeSinceLevelLoad + time;
        while (Time.timeSinceLevelLoad < end)
        {
            // The share of the way still to go: 1 at the start, 0 at the end.
            float left = time > 0 ? (end - Time.timeSinceLevelLoad) / time : 0f;
            float u = toWhite ? 1f - left : left;
            _sharedMat?.SetFloat(BlendProperty, peak * (soft ? Smooth(u) : u));
            yield return null;
        }
        _sharedMat?.SetFloat(BlendProperty, toWhite ? peak : 0f);
        yield return null;
    }

    static float Smooth(float u) { u = Math.Clamp(u, 0f, 1f); return u * u * (3f - 2f * u); }
}
