using System.Globalization;
using System.Text;

namespace Sonavera;

/// <summary>
/// The browser's search: an activation matches when every word of the query is found in its name,
/// its group, its sub-group or its description, compared without case and without accents
/// ("solfege" finds "Solfège", "ÉNERGIE" finds "energie").
/// </summary>
public static class ActivationSearch
{
    /// <summary>The text as the search compares it: accents taken off, lower case (invariant), runs of white space as one space.</summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        bool space = false;
        foreach (var c in decomposed)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) continue;
            if (char.IsWhiteSpace(c)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(char.ToLowerInvariant(c));
        }
        // Letters that do not decompose but are read as two plain ones.
        return sb.ToString().Normalize(NormalizationForm.FormC).Replace("ß", "ss").Replace("æ", "ae").Replace("œ", "oe").Replace("ø", "o").Replace("ł", "l").Replace("đ", "d");
    }

    /// <summary>The words of a query, folded; none for an empty or blank query.</summary>
    public static string[] Words(string? query) => Fold(query).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether <paramref name="activation"/> holds every one of <paramref name="words"/> (folded) in the searched fields.</summary>
    public static bool Matches(ActivationData activation, IReadOnlyList<string> words)
    {
        if (words.Count == 0) return true;
        var haystack = Haystack(activation);
        foreach (var w in words)
            if (!haystack.Contains(w, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// The entries of <paramref name="entries"/> that match <paramref name="query"/>, in their own order,
    /// those whose name alone holds every word first. A blank query matches nothing (the browser then
    /// shows its groups).
    /// </summary>
    public static List<ActivationData> Filter(IEnumerable<ActivationData> entries, string? query)
    {
        var words = Words(query);
        if (words.Length == 0) return new List<ActivationData>();
        var byName = new List<ActivationData>();
        var other = new List<ActivationData>();
        var seen = new HashSet<ActivationData>(ReferenceEqualityComparer.Instance);
        foreach (var a in entries)
        {
            if (!seen.Add(a) || !Matches(a, words)) continue;
            var name = Fold(a.Name);
            (words.All(w => name.Contains(w, StringComparison.Ordinal)) ? byName : other).Add(a);
        }
        byName.AddRange(other);
        return byName;
    }

    static string Haystack(ActivationData a)
    {
        var sb = new StringBuilder();
        sb.Append(Fold(a.Name)).Append('\n').Append(Fold(a.MainGroup)).Append('\n');
        if (a.SubGroup != "None") sb.Append(Fold(a.SubGroup)).Append('\n');
        sb.Append(Fold(a.Subtext)).Append('\n').Append(Fold(a.Description));
        return sb.ToString();
    }
}
