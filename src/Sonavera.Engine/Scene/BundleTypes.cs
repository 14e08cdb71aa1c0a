using System.Diagnostics.CodeAnalysis;

namespace Sonavera.Engine;

/// <summary>
/// The types an asset bundle may name: the behaviours its templates are made of, and the data
/// assets those take inline. A bundle can name nothing else; a name that is not listed is refused,
/// whatever type of that name exists in the program. Types are named by their short name.
/// </summary>
public sealed class BundleTypes
{
    readonly Dictionary<string, Type> _behaviours;
    readonly Dictionary<string, Type> _dataTypes;

    public BundleTypes(IEnumerable<Type> behaviours, IEnumerable<Type> dataTypes)
    {
        _behaviours = ByName(behaviours);
        _dataTypes = ByName(dataTypes);
    }

    static Dictionary<string, Type> ByName(IEnumerable<Type> types)
    {
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in types) d.Add(t.Name, t);
        return d;
    }

    /// <summary>The behaviour type a bundle names, when it is one of the allowed behaviours.</summary>
    public bool TryGetBehaviour(string name, [NotNullWhen(true)] out Type? type)
        => _behaviours.TryGetValue(name, out type) && typeof(Behaviour).IsAssignableFrom(type) && !type.IsAbstract;

    /// <summary>The data asset type a bundle names, when it is allowed.</summary>
    public bool TryGetDataType(string name, [NotNullWhen(true)] out Type? type) => _dataTypes.TryGetValue(name, out type);

    public bool IsDataType(Type type) => _dataTypes.ContainsValue(type);

    public IEnumerable<string> BehaviourNames => _behaviours.Keys;
}
