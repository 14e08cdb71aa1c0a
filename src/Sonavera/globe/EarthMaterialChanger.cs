using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Authoring command for a globe drawn as 8 × 4 tiles, one material per tile named "earth" + row
/// digit + one separator + column digit (for example "earth2_5"). Setting <see cref="SetMaterial"/>
/// makes the next frame clear the flag and give every material of the renderer on this object the
/// light, reflection, normal and atmosphere settings below, and move its specular, normal and
/// city-light maps to the tile's part of the whole-Earth pictures.
/// </summary>
public class EarthMaterialChanger : Behaviour
{
    public bool SetMaterial;

    public float light_scale = 0.5f;
    public float main_brightness = 0.5f;
    public float reflection_shine = 0.22f;
    public float normal_strength = 0.5f;
    public Color reflection_color = Color.white;
    public Color32 AtmosNearColor = new Color(0.168f, 0.737f, 1f);
    public Color AtmosFarColor = new(0.455f, 0.518f, 0.985f);
    public float AtmosFallOff = 3f;

    /// <summary>The tiled maps: each shows one tile of a picture of the whole Earth.</summary>
    public static readonly string[] TiledMaps = { "_SpecGlossMap", "_Normals", "_Lights" };

    protected override void Update()
    {
        if (!SetMaterial) return;
        SetMaterial = false;
        Apply();
    }

    /// <summary>Updates every shared material of the renderer on this object.</summary>
    public void Apply()
    {
        Log.Info("Setting Material");
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        foreach (var m in renderer.sharedMaterials)
        {
            string name = m.name.Replace(" (Instance)", "", StringComparison.Ordinal);
            string tile = name.Replace("earth", "", StringComparison.Ordinal);
            if (tile.Length < 3 || !char.IsAsciiDigit(tile[0]) || !char.IsAsciiDigit(tile[2]))
            {
                Log.Error($"Material \"{m.name}\" is not an Earth tile (\"earth\" + row + separator + column): left as it is");
                continue;
            }
            int a = tile[0] - '0', b = tile[2] - '0';

            m.SetFloat("_LightScale", light_scale);
            m.SetFloat("_Brightness", main_brightness);
            m.SetFloat("_Shininess", reflection_shine);
            m.SetFloat("_NormalStrength", normal_strength);
            m.SetColor("_ReflectionColor", reflection_color);

            var offset = new Vector2(ColumnOffset(b), a - 4);
            foreach (var map in TiledMaps)
            {
                m.SetTextureScale(map, new Vector2(8, 4));
                m.SetTextureOffset(map, offset);
            }

            m.SetColor("_AtmosNear", AtmosNearColor);
            m.SetColor("_AtmosFar", AtmosFarColor);
            m.SetFloat("_AtmosFalloff", AtmosFallOff);
        }
    }

    /// <summary>The horizontal map offset of tile column <paramref name="b"/> (1..8; any other digit gives b − 5).</summary>
    public static int ColumnOffset(int b) => b switch
    {
        1 => -2, 2 => -3, 3 => -4, 4 => -5, 5 => -6, 6 => -7, 7 => 0, 8 => -1,
        _ => b - 5,
    };
}
