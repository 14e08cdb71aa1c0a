using System.Globalization;
using System.Numerics;
using System.Text;

namespace Sonavera.Engine;

/// <summary>The scene tree as text, for a script's <c>dump</c> step and for looking at a running program.</summary>
internal static class SceneDump
{
    /// <summary>
    /// The scene tree of every loaded scene, one line per object: its path of names from its scene's
    /// root, a tab, "active" or "inactive", a tab, the text it shows (label, input field or button
    /// caption; line breaks written as \n), and for interface elements a tab and its rectangle on the
    /// window as x,y,width,height in pixels from the top-left. A 3-D object that can be clicked (it
    /// has a collider) in front of the main camera gets a tab and "screen x,y,depth": the centre of its
    /// collider on the window in pixels from the top-left, and its distance in front of the camera.
    /// </summary>
    public static string Of(Runtime rt)
    {
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            rt.GetService<UISystem>()?.EnsureLayout();
            var sb = new StringBuilder();
            foreach (var scene in rt.LoadedScenes)
                foreach (var root in scene.GetRootObjects())
                    DumpObject(root, root.name, sb);
            return sb.ToString();
        }
        finally { previous?.MakeCurrent(); }
    }

    static void DumpObject(SceneObject o, string path, StringBuilder sb)
    {
        sb.Append(path).Append('\t').Append(o.activeInHierarchy ? "active" : "inactive").Append('\t');
        sb.Append(Escape(TextOf(o)));
        if (o.transform is RectTransform r && o.GetComponentInParent<Canvas>() != null)
        {
            var rect = r.GetScreenRectTopLeft();
            sb.Append('\t').Append(string.Join(',',
                Round(rect.x), Round(rect.y), Round(rect.width), Round(rect.height)));
        }
        else if (ScreenPointOf3D(o) is { } sp)
            sb.Append("\tscreen ").Append(string.Join(',', Round(sp.X), Round(UIGeometry.WindowHeight - sp.Y), Round(sp.Z)));
        sb.Append('\n');
        foreach (var child in o.transform.Children)
            DumpObject(child.sceneObject, path + "/" + child.sceneObject.name, sb);

        static string Round(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Where the collider of a 3-D object is on the window (bottom-left origin; z its distance in
    /// front of the main camera), or null without a collider, a camera, or when it is behind the camera.
    /// </summary>
    internal static Vector3? ScreenPointOf3D(SceneObject o)
    {
        if (!o.activeInHierarchy || o.GetComponent<Collider>() is not { } c || Camera.main is not { } cam) return null;
        var sp = cam.WorldToScreenPoint(c.bounds.center);
        return sp.Z > 0 ? sp : null;
    }

    static string TextOf(SceneObject o)
    {
        if (o.GetComponent<InputField>() is { } field) return field.text;
        if (o.GetComponent<TextLabel>() is { } label) return label.text;
        if (o.GetComponent<Button>() is { } button && button.GetComponentInChildren<TextLabel>(true) is { } caption) return caption.text;
        return "";
    }

    static string Escape(string s) =>
        s.IndexOfAny(['\n', '\r', '\t']) < 0 ? s : s.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n").Replace("\t", "\\t");
}
