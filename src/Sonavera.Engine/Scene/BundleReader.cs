/*
 * Turns one asset's parsed JSON into live scene objects in a single recursive walk. Build hands
 * the root to Fill, which applies each key, adds components through AddComponent and calls itself
 * for children. Component keys go to SetField, which finds the field by reflection and asks
 * TryConvert for a value of its type. A nested data object leads through TryDataAsset back to
 * SetField, so the two recursions share one depth counter. Bad input is logged with the bundle and
 * asset name and skipped, leaving whatever value was there before. The counters belong to the
 * instance, and AssetBundle makes a new reader for each build.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sonavera.Engine;

/// <summary>
/// Builds one template object tree of an asset bundle from its JSON description. Behaviours are
/// named by type and looked up in the bundle's <see cref="BundleTypes"/>; anything else is refused
/// with a log line and the rest of the tree is still built. Field values are set by name on public
/// instance fields only.
/// </summary>
/// <remarks>
/// Value forms, by the field's type: numbers and booleans as JSON; text as a string; an enumeration
/// by its member name; a 2-, 3- or 4-vector as an array of numbers; a rotation as an array of three
/// Euler angles (degrees) or four quaternion parts; a colour as "#RRGGBB", "#RRGGBBAA" or an array
/// of three or four numbers; arrays and lists as JSON arrays; a data asset type of the allow-list
/// as an object of its fields ("$type" picks a derived data type). Scene objects and engine
/// components are never made from a bundle except through the allowed behaviours.
/// </remarks>
internal sealed class BundleReader
{
    readonly string _bundle;
    readonly string _asset;
    readonly BundleTypes _types;
    /// <summary>
    /// Current nesting, shared by child objects and data assets: a data asset on an object 30
    /// levels down starts counting from 30. Each increase must be paired with a decrease, or later
    /// siblings would be refused too early.
    /// </summary>
    int _depth;

    const int MaxDepth = 32;
    const int MaxObjects = 20000;
    /// <summary>
    /// Objects filled so far in the whole tree, the root included. It is not reset, so a second
    /// Build on the same reader would continue the count.
    /// </summary>
    int _objects;

    public BundleReader(string bundle, string asset, BundleTypes types)
    {
        _bundle = bundle;
        _asset = asset;
        _types = types;
    }

    /// <summary>Fills <paramref name="root"/> (already created, inactive) from <paramref name="description"/>.</summary>
    public void Build(JsonElement description, SceneObject root)
    {
        Fill(root, description, isRoot: true);
    }

    void Problem(string text) => Log.Warning($"Asset bundle \"{_bundle}\", asset \"{_asset}\": {text}");

    /// <summary>
    /// Applies the keys in file order, so a repeated scalar key takes its last valid value, while a
    /// repeated "components" or "children" adds to what is there. Messages use the name the object
    /// has at that moment, so a problem found before the "name" key is reported under the earlier
    /// name.
    /// </summary>
    void Fill(SceneObject obj, JsonElement e, bool isRoot)
    {
        // Counted before any key is read, so an object over the limit stays unfilled and its own
        // children are never visited. This bounds wide trees, which the depth limit does not.
        if (++_objects > MaxObjects) { Problem($"more than {MaxObjects} objects; the rest is left out"); return; }
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    // The root keeps the name it was created with; only children take theirs from
                    // the file.
                    if (!isRoot && p.Value.ValueKind == JsonValueKind.String) obj.name = p.Value.GetString()!;
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(p.Value.GetBoolean());
                    else Problem($"\"active\" of '{obj.name}' is not true or false");
                    break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) obj.tag = p.Value.GetString()!;
                    break;
                case "layer":
                    if (p.Value.TryGetInt32(out var layer)) obj.layer = layer;
                    break;
                case "position":
                    if (TryVector(p.Value, 3, out var pos)) obj.transform.localPosition = new Vector3(pos.X, pos.Y, pos.Z);
                    else Problem($"\"position\" of '{obj.name}' is not three numbers");
                    break;
                case "rotation":
                    if (TryRotation(p.Value, out var rot)) obj.transform.localRotation = rot;
                    else Problem($"\"rotation\" of '{obj.name}' is not three Euler angles or four quaternion parts");
                    break;
                case "scale":
                    // A single number scales all three axes alike: 2 gives (2, 2, 2).
                    if (p.Value.ValueKind == JsonValueKind.Number) obj.transform.localScale = new Vector3(p.Value.GetSingle());
                    else if (TryVector(p.Value, 3, out var s)) obj.transform.localScale = new Vector3(s.X, s.Y, s.Z);
                    else Problem($"\"scale\" of '{obj.name}' is not a number or three numbers");
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Problem($"\"components\" of '{obj.name}' is not an array"); break; }
                    foreach (var c in p.Value.EnumerateArray()) AddComponent(obj, c);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Problem($"\"children\" of '{obj.name}' is not an array"); break; }
                    // The root is filled at depth 0, so children are accepted down to 32 levels
                    // below it. Only this key is dropped; the object's other keys still apply.
                    if (_depth >= MaxDepth) { Problem($"objects nested deeper than {MaxDepth} are left out"); break; }
                    _depth++;
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object) { Problem($"a child of '{obj.name}' is not an object"); continue; }
                        // The child is attached to its parent before it is filled, and is called
                        // "Object" until a "name" key replaces that.
                        var child = new SceneObject("Object", obj.transform);
                        Fill(child, c, isRoot: false);
                    }
                    _depth--;
                    break;
                default:
                    Problem($"unknown key \"{p.Name}\" on '{obj.name}' ignored");
                    break;
            }
        }
    }

    /// <summary>
    /// Creates the component first and sets its fields afterwards, so a refused field costs only
    /// that field and the component stays with its default there.
    /// </summary>
    void AddComponent(SceneObject obj, JsonElement c)
    {
        // The object check has to come first, because TryGetProperty throws on any other kind of
        // JSON value.
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Problem($"a component of '{obj.name}' has no \"type\"");
            return;
        }
        var name = typeName.GetString()!;
        // The name from the file is only a key into the allow-list; it is never resolved to a type
        // by reflection.
        if (!_types.TryGetBehaviour(name, out var type))
        {
            Log.Error($"Asset bundle \"{_bundle}\", asset \"{_asset}\": \"{name}\" on '{obj.name}' is not a behaviour the app allows; refused");
            return;
        }
        Component component;
        // An exception here loses this one component; the object, its other components and its
        // children are still built.
        try { component = obj.AddComponent(type); }
        catch (Exception ex)
        {
            Problem($"\"{name}\" could not be added to '{obj.name}': {ex.Message}");
            return;
        }
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            // Handled apart from the fields because enabled is a property of Behaviour, which the
            // field lookup in SetField would not find.
            if (p.Name == "enabled")
            {
                if (component is Behaviour b && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) b.enabled = p.Value.GetBoolean();
                continue;
            }
            SetField(component, type, p.Name, p.Value, $"{name} on '{obj.name}'");
        }
    }

    /// <summary>
    /// Serves both components and data assets; the where text tells them apart in the log. The
    /// target must be a class instance, since the value is written into the object passed in.
    /// </summary>
    void SetField(object target, Type type, string fieldName, JsonElement value, string where)
    {
        var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
        // The lookup is case-sensitive and includes inherited public fields. Readonly fields are
        // refused with the same message as missing ones.
        if (field is null || field.IsInitOnly || field.IsLiteral)
        {
            Problem($"{where} has no public field \"{fieldName}\"; ignored");
            return;
        }
        if (!TryConvert(value, field.FieldType, out var converted, out var why))
        {
            Problem($"{where}: \"{fieldName}\" {why}; ignored");
            return;
        }
        field.SetValue(target, converted);
    }

    // ---- values -----------------------------------------------------------------------------

    bool TryConvert(JsonElement v, Type t, out object? result, out string why)
    {
        result = null;
        // The default reason, formed before a nullable type is unwrapped. It is meaningful only
        // when the method returns false; after success it may hold leftover text.
        why = $"is not a {t.Name} value";
        var nullable = Nullable.GetUnderlyingType(t);
        // The value is converted as the underlying type, and reflection accepts that boxed value
        // for the nullable field: 5 for an int? field is stored as a plain boxed int.
        if (nullable != null) t = nullable;
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable values. It is accepted before the allow-list
            // is consulted, as nothing is created.
            if (!t.IsValueType || nullable != null) { result = null; return true; }
            return false;
        }
        if (t == typeof(string)) { if (v.ValueKind != JsonValueKind.String) return false; result = v.GetString(); return true; }
        if (t == typeof(bool)) { if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false; result = v.GetBoolean(); return true; }
        // A number too large for a float, such as 1e39, can be read as infinity, so the finite
        // check is what refuses it.
        if (t == typeof(float)) { if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) return false; result = f; return true; }
        if (t == typeof(double)) { if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return false; result = d; return true; }
        if (t == typeof(int)) { if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return false; result = i; return true; }
        if (t.IsEnum)
        {
            // Names must match in case. Enum.TryParse also takes digits in a string, so IsDefined
            // is needed to refuse "7" when no member has that value.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) { result = e; return true; }
            why = $"is not one of {string.Join(", ", Enum.GetNames(t))}";
            return false;
        }
        if (t == typeof(Vector2)) { if (!TryVector(v, 2, out var a)) return false; result = new Vector2(a.X, a.Y); return true; }
        if (t == typeof(Vector3)) { if (!TryVector(v, 3, out var a)) return false; result = new Vector3(a.X, a.Y, a.Z); return true; }
        if (t == typeof(Vector4)) { if (!TryVector(v, 4, out var a)) return false; result = a; return true; }
        if (t == typeof(Quaternion)) { if (!TryRotation(v, out var q)) return false; result = q; return true; }
        if (t == typeof(Color)) { if (!TryColor(v, out var c)) return false; result = c; return true; }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (v.ValueKind != JsonValueKind.Array) return false;
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // One bad element refuses the whole array. Each level puts its index in front, so
                // a fault in the first item of the third inner array reads "[2] [0] is not a ...".
                if (!TryConvert(item, et, out var x, out why)) { why = $"[{i}] {why}"; return false; }
                arr.SetValue(x, i++);
            }
            result = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) return false;
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (!TryConvert(item, et, out var x, out why)) { why = $"[{i}] {why}"; return false; }
                list.Add(x);
                i++;
            }
            result = list;
            return true;
        }
        // Last resort for class types not handled above; TryDataAsset decides whether the type may
        // be made at all.
        if (v.ValueKind == JsonValueKind.Object && t.IsClass) return TryDataAsset(v, t, out result, out why);
        return false;
    }

    /// <summary>
    /// Without "$type" the declared type itself must be allowed and not abstract. With it, the
    /// named type must be allowed and assignable to the declared one, since the field could not
    /// hold it otherwise. A bad field inside is logged by SetField and does not refuse the asset.
    /// </summary>
    bool TryDataAsset(JsonElement v, Type declared, out object? result, out string why)
    {
        result = null;
        var type = declared;
        if (v.TryGetProperty("$type", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String || !_types.TryGetDataType(tn.GetString()!, out type) || !declared.IsAssignableFrom(type))
            {
                why = $"names data type \"{tn}\", which is not an allowed {declared.Name}";
                return false;
            }
        }
        else if (!_types.IsDataType(declared) || declared.IsAbstract)
        {
            why = $"is of type {declared.Name}, which is not a data type the app allows";
            return false;
        }
        // The decrease is done by hand here because the finally block below is not reached on this
        // path. On an object already 32 levels down, the first data asset would make 33 and is
        // refused.
        if (++_depth > MaxDepth) { _depth--; why = "nests too deep"; return false; }
        try
        {
            var made = Activator.CreateInstance(type)!;
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == "$type") continue;
                SetField(made, type, p.Name, p.Value, type.Name);
            }
            result = made;
            why = "";
            return true;
        }
        finally { _depth--; }
    }

    /// <summary>
    /// Needs exactly n finite numbers, with n at most 4 to fit the buffer. Callers read only the
    /// first n parts of the result.
    /// </summary>
    static bool TryVector(JsonElement v, int n, out Vector4 result)
    {
        result = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
        Span<float> parts = stackalloc float[4];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            parts[i++] = f;
        }
        result = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    static bool TryRotation(JsonElement v, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (TryVector(v, 3, out var e)) { q = Rotation.Euler(e.X, e.Y, e.Z); return true; }
        // The array length picks the form, so the two tests cannot both match. Near-zero
        // quaternions are refused because normalizing zero would give NaN; others need not have
        // unit length: [0,0,0,2] becomes (0,0,0,1).
        if (TryVector(v, 4, out var a) && a.LengthSquared() > 1e-12f) { q = Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, a.W)); return true; }
        return false;
    }

    internal static bool TryColor(JsonElement v, out Color c)
    {
        c = Color.white;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.Length is not (7 or 9) || s[0] != '#') return false;
            // Every digit is checked first so that int.Parse below cannot throw.
            for (int i = 1; i < s.Length; i++) if (!Uri.IsHexDigit(s[i])) return false;
            // Reads two hex digits as 0 to 1: "#FF8000" gives 1, 128/255 (about 0.502) and 0, with
            // alpha 1 as no fourth pair is given.
            float Byte(int at) => int.Parse(s.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
            c = new Color(Byte(1), Byte(3), Byte(5), s.Length == 9 ? Byte(7) : 1f);
            return true;
        }
        // Array parts are taken as they stand, neither divided by 255 nor clamped, so values above
        // 1 are kept.
        if (TryVector(v, 4, out var a)) { c = new Color(a.X, a.Y, a.Z, a.W); return true; }
        if (TryVector(v, 3, out var b)) { c = new Color(b.X, b.Y, b.Z, 1f); return true; }
        return false;
    }
}
