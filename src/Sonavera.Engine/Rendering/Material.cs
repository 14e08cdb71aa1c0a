using System.Numerics;

namespace Sonavera.Engine;

/// <summary>How the desktop host draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Lambert with the scene's directional light and ambient colour; "_Color" × "_MainTex" + "_EmissionColor".</summary>
    Lit,
    /// <summary>"_Color" × "_MainTex", no light.</summary>
    Unlit,
    /// <summary>Unlit, multiplied by the mesh's vertex colours.</summary>
    UnlitVertexColor,
    /// <summary>Unlit, added to what is behind, no depth writes (glows, beams, particles).</summary>
    Additive,
    /// <summary>Unlit, blended over what is behind by alpha, no depth writes.</summary>
    Transparent,
}

/// <summary>
/// How a surface is drawn: a shader kind and named properties (floats, colours, textures with
/// scale and offset). Well-known names: "_Color" (tint, white by default), "_MainTex",
/// "_EmissionColor" (added light, black by default) and "_Blend" (when set, multiplies the
/// alpha of Transparent and Additive materials: 0 = invisible, 1 = full), "_RimColor" and
/// "_RimPower" (a glow at the silhouette, e.g. an atmosphere: colour × (1 − n·v)^power, power 3
/// when unset).
/// Every kind multiplies vertex colours when the mesh has them, except <see cref="ShaderKind.Lit"/>
/// and <see cref="ShaderKind.Unlit"/>.
/// </summary>
public sealed class Material
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> Names = new();

    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    public const string BlendProperty = "_Blend";
    public const string RimColorProperty = "_RimColor";
    public const string RimPowerProperty = "_RimPower";

    static readonly int BlendId = PropertyToID(BlendProperty);
    internal static readonly int RimColorId = PropertyToID(RimColorProperty);
    internal static readonly int RimPowerId = PropertyToID(RimPowerProperty);
    public static readonly int EmissionId = PropertyToID(EmissionProperty);
    /// <summary>
    /// A lit material's night map: drawn where the light does not reach, faded in across the
    /// terminator, times <see cref="NightLightsColorProperty"/> (its alpha is the strength).
    /// </summary>
    public const string NightLightsProperty = "_Lights";
    public const string NightLightsColorProperty = "_LightsColor";
    public static readonly int NightLightsId = PropertyToID(NightLightsProperty);
    public static readonly int NightLightsColorId = PropertyToID(NightLightsColorProperty);

    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, Texture2D?> _textures = new();
    readonly Dictionary<int, (Vector2 scale, Vector2 offset)> _st = new();

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        this.shader = shader;
        _colors[PropertyToID(ColorProperty)] = Color.white;
        _colors[PropertyToID(EmissionProperty)] = Color.black;
    }

    /// <summary>A copy with its own property values (textures are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        doubleSided = source.doubleSided;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._st) _st[kv.Key] = kv.Value;
    }

    public string name { get; set; } = "";
    public ShaderKind shader { get; set; }

    /// <summary>Draw both faces of each triangle.</summary>
    public bool doubleSided { get; set; }

    /// <summary>Order among transparent draws: lower first. 0 = by shader kind (opaque 2000, blended 3000).</summary>
    public int renderQueue { get; set; }

    /// <summary>Opaque kinds write depth; additive and transparent ones are drawn after them, back to front.</summary>
    public bool IsBlended => shader is ShaderKind.Additive or ShaderKind.Transparent;

    public int EffectiveQueue => renderQueue != 0 ? renderQueue : IsBlended ? 3000 : 2000;

    /// <summary>A stable number for a property name (the same for every material).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture2D? mainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTexProperty); set => SetTextureScale(MainTexProperty, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexProperty); set => SetTextureOffset(MainTexProperty, value); }

    public void SetFloat(string name, float value) => _floats[PropertyToID(name)] = value;
    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public float GetFloat(string name) => GetFloat(PropertyToID(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => _colors[PropertyToID(name)] = value;
    public void SetColor(int id, Color value) => _colors[id] = value;
    public Color GetColor(string name) => GetColor(PropertyToID(name));
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.black;

    public void SetTexture(string name, Texture2D? value) => _textures[PropertyToID(name)] = value;
    public void SetTexture(int id, Texture2D? value) => _textures[id] = value;
    public Texture2D? GetTexture(string name) => GetTexture(PropertyToID(name));
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public void SetTextureScale(string name, Vector2 scale) { var id = PropertyToID(name); _st[id] = (scale, GetST(id).offset); }
    public void SetTextureOffset(string name, Vector2 offset) { var id = PropertyToID(name); _st[id] = (GetST(id).scale, offset); }
    public Vector2 GetTextureScale(string name) => GetST(PropertyToID(name)).scale;
    public Vector2 GetTextureOffset(string name) => GetST(PropertyToID(name)).offset;
    (Vector2 scale, Vector2 offset) GetST(int id) => _st.TryGetValue(id, out var st) ? st : (Vector2.One, Vector2.Zero);

    /// <summary>True when the property has a value of any type (the well-known colours always do).</summary>
    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public bool HasProperty(int id) => _floats.ContainsKey(id) || _colors.ContainsKey(id) || _textures.ContainsKey(id);

    public bool HasFloat(string name) => _floats.ContainsKey(PropertyToID(name));

    /// <summary>Copies every property value and the shader kind from <paramref name="other"/>.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        shader = other.shader;
        _floats.Clear(); _colors.Clear(); _textures.Clear(); _st.Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._st) _st[kv.Key] = kv.Value;
    }

    /// <summary>The alpha multiplier the host applies ("_Blend" when set, else 1).</summary>
    public float BlendFactor => _floats.TryGetValue(BlendId, out var b) ? Math.Clamp(b, 0f, 1f) : 1f;

    /// <summary>The silhouette glow: colour (black when unset) and power (3 when unset).</summary>
    public (Color color, float power) Rim => (_colors.TryGetValue(RimColorId, out var c) ? c : Color.black, _floats.TryGetValue(RimPowerId, out var p) ? p : 3f);

    public override string ToString() => $"{name} (Material, {shader})";
}
