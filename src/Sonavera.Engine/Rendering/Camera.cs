using System.Numerics;

namespace Sonavera.Engine;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>Deep space: a radial gradient from <see cref="Camera.spaceEdgeColor"/> to <see cref="Camera.spaceCentreColor"/>, with faint stars when <see cref="Camera.starField"/>.</summary>
    SpaceBackdrop,
    /// <summary><see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over the cameras before it.</summary>
    DepthOnly,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene. It looks along its transform's +z with +y up (the scene frame is
/// left-handed). Screen points are window pixels with the origin at the bottom left and z the
/// distance in front of the camera; viewport points are 0..1 across the camera's rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in scene units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.SpaceBackdrop;
    // Neutral by default (black, a faint grey at the backdrop's centre); an application sets its own.
    public Color backgroundColor = Color.black;
    public Color spaceCentreColor = new(0.04f, 0.04f, 0.04f, 1f);
    public Color spaceEdgeColor = Color.black;
    public bool starField = true;
    /// <summary>Brightness of the brightest stars of the backdrop, 0..1.</summary>
    public float starBrightness = 0.7f;
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float depth;
    /// <summary>Layers this camera draws (bit per <see cref="SceneObject.layer"/>).</summary>
    public int cullingMask = -1;
    /// <summary>The part of the window the camera draws into, 0..1 from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return null;
            foreach (var c in RenderWorld.Of(rt).Cameras)
                if (c.isActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order (by depth).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in RenderWorld.Current.Cameras) if (c.isActiveAndEnabled) list.Add(c);
            list.Sort(static (a, b) => a.depth.CompareTo(b.depth));
            return list.ToArray();
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Cameras, this);
    protected override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    // ---- size -----------------------------------------------------------------------------

    ScreenState ScreenOf => (Runtime.CurrentOrNull ?? throw new InvalidOperationException("No engine runtime is current.")).Screen;

    /// <summary>The camera's rectangle in window pixels (origin bottom left).</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenOf;
            return new Rect(rect.x * s.Width, rect.y * s.Height, rect.width * s.Width, rect.height * s.Height);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float aspect
    {
        get { var r = pixelRect; return r.height > 0 ? r.width / r.height : 1f; }
    }

    float TanHalf => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Rotation.Deg2Rad);

    // ---- matrices -------------------------------------------------------------------------

    /// <summary>World to camera space (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>
    /// Camera space to clip space (row vectors, left-handed: depth 0 at the near plane, 1 at the far one).
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return Matrix4x4.CreateOrthographicLeftHanded(2 * w, 2 * h, n, f);
            }
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fieldOfView, 0.01f, 179f) * Rotation.Deg2Rad, aspect, n, f);
        }
    }

    // ---- conversions ----------------------------------------------------------------------

    /// <summary>A world point in window pixels (origin bottom left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    /// <summary>A world point in 0..1 across the camera's rectangle; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float hx, hy;
        if (orthographic) { hy = orthographicSize; hx = hy * aspect; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-7f ? (v.Z < 0 ? -1e-7f : 1e-7f) : v.Z;
            hy = TanHalf * z; hx = hy * aspect;
        }
        return new Vector3(0.5f + 0.5f * v.X / hx, 0.5f + 0.5f * v.Y / hy, v.Z);
    }

    /// <summary>The world point at window pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        float hx, hy;
        if (orthographic) { hy = orthographicSize; hx = hy * aspect; }
        else { hy = TanHalf * vp.Z; hx = hy * aspect; }
        var v = new Vector3((vp.X * 2f - 1f) * hx, (vp.Y * 2f - 1f) * hy, vp.Z);
        return Vector3.Transform(v, cameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through window pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        var r = pixelRect;
        return ScreenPointToRay(new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, 0));
    }

    /// <summary>Whether any part of a world box can be in view (a conservative frustum test).</summary>
    public bool SeesBounds(Bounds b)
    {
        var m = worldToCameraMatrix;
        float tan = orthographic ? 0 : TanHalf, asp = aspect;
        float hy0 = orthographicSize, hx0 = hy0 * asp;
        // Count corners outside each of the six planes; the box is hidden if all are outside one.
        int left = 0, right = 0, down = 0, up = 0, near = 0, far = 0;
        var lo = b.min; var hi = b.max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var v = Vector3.Transform(p, m);
            // Side planes through the eye (perspective) or parallel (orthographic), as linear tests.
            float hy = orthographic ? hy0 : tan * v.Z, hx = orthographic ? hx0 : tan * asp * v.Z;
            if (v.X < -hx) left++;
            if (v.X > hx) right++;
            if (v.Y < -hy) down++;
            if (v.Y > hy) up++;
            if (v.Z < nearClipPlane) near++;
            if (v.Z > farClipPlane) far++;
        }
        return left < 8 && right < 8 && down < 8 && up < 8 && near < 8 && far < 8;
    }
}
