namespace Sonavera.Engine;

/// <summary>
/// A dictionary from <typeparamref name="K1"/> to dictionaries from <typeparamref name="K2"/> to
/// <typeparamref name="V"/>. Indexing by a first key makes its inner dictionary when it is missing.
/// </summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull where K2 : notnull
{
    /// <summary>The inner dictionary of <paramref name="key1"/>, made (empty) when missing.</summary>
    public new Dictionary<K2, V> this[K1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key1, inner);
            }
            return inner;
        }
        set => base[key1] = value;
    }

    /// <summary>The value under both keys; setting makes the inner dictionary when missing.</summary>
    public V this[K1 key1, K2 key2]
    {
        get => TryGetValue(key1, out var inner) ? inner[key2] : throw new KeyNotFoundException($"The key '{key1}' was not present.");
        set => this[key1][key2] = value;
    }

    /// <summary>True when <paramref name="key1"/> is present and its inner dictionary holds <paramref name="key2"/>.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);

    public bool TryGetValue(K1 key1, K2 key2, out V value)
    {
        if (TryGetValue(key1, out var inner) && inner.TryGetValue(key2, out value!)) return true;
        value = default!;
        return false;
    }

    /// <summary>Removes the value under both keys (the inner dictionary stays, perhaps empty).</summary>
    public bool Remove(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.Remove(key2);
}
