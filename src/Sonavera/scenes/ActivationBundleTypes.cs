using System.Diagnostics.CodeAnalysis;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The types an asset bundle may name: the app's own behaviours that visual scenes are made of,
/// and the data assets they take inline. A bundle can name nothing else; a name that is not listed
/// here is refused, whatever type of that name exists in the program.
/// </summary>
public static class ActivationBundleTypes
{
    static readonly Dictionary<string, Type> Behaviours = ByName(
        typeof(ShowPopup),
        typeof(TransitionCamera),
        typeof(SliceRings),
        typeof(PlexusWeb),
        typeof(Tesseract),
        typeof(MedicineWheel),
        typeof(DynaSphere),
        typeof(CircleLine),
        typeof(SpritelingManager),
        typeof(KrystalStarActivator),
        typeof(KrystalStarDeactivator),
        typeof(DolphinDeactivator),
        typeof(EarthActivator),
        typeof(SilverEarthActivator),
        typeof(DisableObjectAfterTime),
        typeof(Move),
        typeof(MoveSinSphere),
        typeof(Rotate),
        typeof(BreathingCircles),
        typeof(ParticleHalo),
        typeof(StarTetrahedron),
        typeof(Spin),
        typeof(ActivationBeginFrequency));

    static readonly Dictionary<string, Type> DataTypes = ByName(
        typeof(SliceRing),
        typeof(ColorRamp));

    static Dictionary<string, Type> ByName(params Type[] types)
    {
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types) d.Add(t.Name, t);
        return d;
    }

    /// <summary>The behaviour type a bundle names, when it is one of the app's allowed behaviours.</summary>
    public static bool TryGetBehaviour(string name, [NotNullWhen(true)] out Type? type)
        => Behaviours.TryGetValue(name, out type) && typeof(Behaviour).IsAssignableFrom(type) && !type.IsAbstract;

    /// <summary>The data asset type a bundle names, when it is allowed.</summary>
    public static bool TryGetDataType(string name, [NotNullWhen(true)] out Type? type) => DataTypes.TryGetValue(name, out type);

    public static bool IsDataType(Type type) => DataTypes.ContainsValue(type);

    public static IEnumerable<string> BehaviourNames => Behaviours.Keys;
}
