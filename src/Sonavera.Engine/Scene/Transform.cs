/*
 * Stores placement only as local values and works out world position, rotation, scale and matrices
 * on each read by walking up the parent chain. World setters convert their input into the parent's
 * space and go through the local setters, which end in Touch so that version numbers rise down the
 * whole subtree. The hierarchy is held twice, as a parent link and as the parent's child list,
 * while a root is listed in its scene's Roots instead. SetParentInternal keeps these in step, so
 * parent changes should go through it; DetachFromParent only unlinks, for destruction.
 */
using System.Numerics;

namespace Sonavera.Engine;

public enum Space { World, Self }

/// <summary>Placement of an object: local position, rotation and scale under an optional parent.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// Order here is the sibling order. Reparenting and destroying a child edit this list, so loops
    /// that do either must run backwards or over a copy.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    /// <summary>Bumped on every change of this transform or any ancestor; lets readers cache.</summary>
    internal int Version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public int childCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Position in the parent's space (an interface transform derives it from its anchors).</summary>
    public virtual Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalizing on each write stops repeated turns from drifting away from unit length.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 localEulerAngles { get => Rotation.ToEuler(_localRotation); set => localRotation = Rotation.Euler(value); }
    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    public Vector3 position
    {
        // With a parent at (10,0,0) of scale 2 and no rotation, a local (1,0,0) reads as (12,0,0);
        // setting (12,0,0) stores (1,0,0) again.
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand factor acts first, so the local turn is applied and then the parent's.
        // The setter cancels the parent by multiplying its inverse on the left.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so under a rotated parent with uneven
    /// scale it only approximates what the world matrix does.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = LookRotation.From(value, Vector3.UnitY);
    }

    /// <summary>Local-to-parent matrix (row vectors: scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// Row vectors put the step applied first on the left: local matrix, then the parent's.
    /// </summary>
    public Matrix4x4 localToWorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.localToWorldMatrix;

    /// <summary>
    /// A scale of zero on any axis leaves no inverse; identity is returned then, and
    /// InverseTransformPoint gives its input back unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, Space space = Space.Self)
        => position += space == Space.World ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Rotation.Euler(euler);
        // On the right, the new turn acts before the existing one and so is about the object's own
        // axes; on the left, below, it acts last, about the world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotation.Deg2Rad);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // The axis needs no unit length but must not be zero, since normalizing zero gives NaN.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotation.Deg2Rad);
        // Turns the offset from the pivot: 90 degrees about Y through the origin takes (1,0,0) to
        // (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation.From(dir, worldUp);
    }

    // ---- hierarchy ----------------------------------------------------------------------

    /// <summary>Moves the object under <paramref name="newParent"/>, keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
        => SetParentInternal(newParent, worldPositionStays, notify: true);

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays, bool notify)
    {
        if (newParent == _parent) return;
        // Walking up from the new parent catches a cycle before anything is changed; a cycle would
        // make root and Touch run without end.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent {name} under its own descendant.");
        var so = sceneObject;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read while the old parent is still linked.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        // The scene is found through the root, so it has to be looked up before unlinking.
        var oldScene = so.scene;
        if (_parent != null) _parent.ChildList.Remove(this);
        else so.SceneRef?.Roots.Remove(so);
        // Only a root carries a scene reference; a child finds its scene through its root.
        so.SceneRef = null;

        _parent = newParent;
        if (newParent != null) newParent.ChildList.Add(this);
        else
        {
            // An object that had no scene, such as a template, joins the scene for new objects.
            var scene = oldScene ?? Runtime.Current.SceneForNewObjects;
            so.SceneRef = scene;
            scene.Roots.Add(so);
        }

        // These setters convert through the new parent, so they can only run once it is linked.
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = _parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Touch();
        OnParentChanged();
        // The object's constructor passes false because it fills in the active state itself.
        if (notify) Runtime.Current.RefreshActive(so);
    }

    /// <summary>
    /// World scale 2 under a parent of scale 4 gives 0.5. For a parent scale near zero the world
    /// value is stored undivided, avoiding infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        if (_parent != null) { _parent.ChildList.Remove(this); _parent = null; }
    }

    /// <summary>Called after the parent changed (interface transforms mark their layout dirty).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after the sibling order changed (interface transforms mark their layout dirty).</summary>
    protected virtual void OnSiblingIndexChanged() { }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.ChildList.IndexOf(this);
        return sceneObject.SceneRef?.Roots.IndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null) Move(_parent.ChildList, this, index);
        else if (sceneObject.SceneRef is { } s) Move(s.Roots, sceneObject, index);
        Touch();
        OnSiblingIndexChanged();

        static void Move<T>(List<T> list, T item, int i)
        {
            // The index counts positions after removal: moving A to 2 in A, B, C gives B, C, A.
            // Clamping lets int.MaxValue mean last.
            list.Remove(item);
            list.Insert(Math.Clamp(i, 0, list.Count), item);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // Starts at the transform itself, so it is true when other is this one.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a '/'-separated path of names, active or not.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with a matching name and doesn't go back to try a later
            // namesake if the rest of the path fails.
            foreach (var c in t.ChildList) if (c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Each SetParent call removes an entry from this list, hence the backward loop; the last
        // child joins the scene roots first.
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null, true);
    }

    internal void Touch()
    {
        // One operation may bump this several times, so readers should test for a different value,
        // not for a step of one.
        Version++;
        foreach (var c in ChildList) c.Touch();
    }
}
