using System.Text;
using System.Text.RegularExpressions;

namespace Sonavera.Tests.Structure;

/// <summary>
/// The app's folders use each other only along the edges ARCHITECTURE.md allows ("The folder
/// map"). The edges are computed from the source: a folder uses another when one of its files
/// names a top-level type declared there.
/// </summary>
public sealed class FolderMapTests
{
    static readonly string RepoRoot = FindRepoRoot();
    static string AppRoot => Path.Combine(RepoRoot, "src", "Sonavera");

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sonavera.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Sonavera.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>"ui/kit" for src/Sonavera/ui/kit/X.cs, "(root)" for a file beside the project.</summary>
    static string FolderOf(string file)
    {
        var dir = Path.GetRelativePath(AppRoot, Path.GetDirectoryName(file)!).Replace('\\', '/');
        return dir == "." ? "(root)" : dir;
    }

    static IEnumerable<string> SourceFiles(string root) => Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
        .Where(f => !Path.GetRelativePath(root, f).Replace('\\', '/').Split('/').Any(p => p is "obj" or "bin"));

    /// <summary>The text with comments, strings and characters blanked (their length kept), so that only code is left.</summary>
    internal static string CodeOnly(string s)
    {
        var b = new StringBuilder(s);
        int i = 0;
        void Blank(int from, int to) { for (int k = from; k < to && k < b.Length; k++) if (b[k] != '\n') b[k] = ' '; }
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                int end = s.IndexOf('\n', i);
                if (end < 0) end = s.Length;
                Blank(i, end); i = end;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                Blank(i, end); i = end;
            }
            else if (c == '"' && s.AsSpan(i).StartsWith("\"\"\""))
            {
                int q = i; while (q < s.Length && s[q] == '"') q++;
                var fence = new string('"', q - i);
                int end = s.IndexOf(fence, q, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + fence.Length;
                Blank(i, end); i = end;
            }
            else if (c == '"')
            {
                bool verbatim = i > 0 && (s[i - 1] == '@' || (s[i - 1] == '$' && i > 1 && s[i - 2] == '@'));
                int k = i + 1;
                while (k < s.Length)
                {
                    if (verbatim && s[k] == '"' && k + 1 < s.Length && s[k + 1] == '"') { k += 2; continue; }
                    if (!verbatim && s[k] == '\\') { k += 2; continue; }
                    if (s[k] == '"' || (!verbatim && s[k] == '\n')) break;
                    k++;
                }
                Blank(i, k + 1); i = k + 1;
            }
            else if (c == '\'')
            {
                int k = i + 1;
                if (k < s.Length && s[k] == '\\') k += 2; else k++;
                while (k < s.Length && s[k] != '\'' && k - i < 10) k++;
                if (k < s.Length && s[k] == '\'') { Blank(i, k + 1); i = k + 1; } else i++;
            }
            else i++;
        }
        return b.ToString();
    }

    static readonly Regex Declaration = new(@"\b(?:class|struct|enum|interface|record)\s+([A-Z][A-Za-z0-9_]*)", RegexOptions.Compiled);
    static readonly Regex Identifier = new(@"\b[A-Z][A-Za-z0-9_]*\b", RegexOptions.Compiled);

    /// <summary>The top-level types declared in <paramref name="code"/> (at brace depth 0: the namespace is file-scoped).</summary>
    static IEnumerable<string> TopLevelTypes(string code)
    {
        foreach (Match m in Declaration.Matches(code))
        {
            int depth = 0;
            for (int k = 0; k < m.Index; k++) depth += code[k] == '{' ? 1 : code[k] == '}' ? -1 : 0;
            if (depth == 0) yield return m.Groups[1].Value;
        }
    }

    /// <summary>
    /// The type names <paramref name="code"/> uses: capitalised names that are not a member after a
    /// dot, not a call (a name before "(" is a type only after "new") and not inside nameof.
    /// </summary>
    static IEnumerable<string> UsedNames(string code)
    {
        foreach (Match m in Identifier.Matches(code))
        {
            int before = m.Index - 1;
            while (before >= 0 && char.IsWhiteSpace(code[before])) before--;
            if (before >= 0 && code[before] == '.') continue;
            // nameof(X) names a member here far more often than a type.
            if (before >= 0 && code[before] == '(' && code[..before].TrimEnd().EndsWith("nameof", StringComparison.Ordinal)) continue;
            int after = m.Index + m.Length;
            while (after < code.Length && char.IsWhiteSpace(code[after])) after++;
            if (after < code.Length && code[after] == '(')
            {
                var head = code[..m.Index].TrimEnd();
                if (!head.EndsWith("new", StringComparison.Ordinal)) continue;
            }
            yield return m.Value;
        }
    }

    /// <summary>Every folder-to-folder edge, with the names that make it.</summary>
    internal static SortedDictionary<(string From, string To), SortedSet<string>> Edges()
    {
        var files = SourceFiles(AppRoot).Select(f => (Folder: FolderOf(f), Code: CodeOnly(File.ReadAllText(f)))).ToList();
        var home = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, code) in files)
            foreach (var t in TopLevelTypes(code)) home.TryAdd(t, folder);
        var edges = new SortedDictionary<(string, string), SortedSet<string>>();
        foreach (var (folder, code) in files)
            foreach (var name in UsedNames(code).Distinct())
                if (home.TryGetValue(name, out var to) && to != folder)
                {
                    if (!edges.TryGetValue((folder, to), out var names)) edges[(folder, to)] = names = new SortedSet<string>(StringComparer.Ordinal);
                    names.Add(name);
                }
        return edges;
    }

    static readonly Regex Row = new(@"^\|\s*`([^`]+)`\s*\|\s*`([^`]+)`\s*\|\s*(.*?)\s*\|\s*$", RegexOptions.Compiled);

    /// <summary>The rows of ARCHITECTURE.md's folder map: from, to ("*" for any folder) and the reason.</summary>
    internal static List<(string From, string To, string Reason)> AllowedEdges()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoRoot, "ARCHITECTURE.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("## The folder map", StringComparison.Ordinal));
        if (start < 0) throw new InvalidOperationException("ARCHITECTURE.md has no \"## The folder map\" section");
        var rows = new List<(string, string, string)>();
        for (int i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
            if (Row.Match(lines[i]) is { Success: true } m)
                rows.Add((m.Groups[1].Value.TrimEnd('/'), m.Groups[2].Value.TrimEnd('/'), m.Groups[3].Value));
        return rows;
    }

    static bool Allows((string From, string To, string Reason) row, (string From, string To) edge)
        => (row.From == "*" || row.From == edge.From) && (row.To == "*" || row.To == edge.To);

    [Fact]
    public void Every_folder_to_folder_use_is_an_edge_the_architecture_allows_with_its_reason()
    {
        var allowed = AllowedEdges();
        Assert.NotEmpty(allowed);
        Assert.All(allowed, r => Assert.False(string.IsNullOrWhiteSpace(r.Reason), $"{r.From} → {r.To} has no reason"));
        var edges = Edges();
        Assert.NotEmpty(edges);
        var unexpected = edges.Where(e => !allowed.Any(r => Allows(r, e.Key)))
            .Select(e => $"{e.Key.From} → {e.Key.To} ({string.Join(", ", e.Value)})").ToList();
        Assert.True(unexpected.Count == 0,
            "Folders use each other along edges ARCHITECTURE.md's folder map does not allow; remove the use, or add the edge with its reason:\n"
            + string.Join("\n", unexpected));
    }

    [Fact]
    public void The_scan_sees_code_only_and_resolves_top_level_types()
    {
        const string text = """
            namespace Sonavera;
            // Uses Gamma in a comment
            public class Alpha { record Nested(int A); void Beta() { var s = "Gamma"; var c = '}'; Delta.Run(); Epsilon(); var e = new Zeta(); var n = nameof(Eta); } }
            """;
        var code = CodeOnly(text);
        Assert.Equal(text.Length, code.Length);
        Assert.Equal(new[] { "Alpha" }, TopLevelTypes(code));
        var used = UsedNames(code).ToHashSet();
        Assert.Contains("Delta", used);
        Assert.Contains("Zeta", used);
        Assert.DoesNotContain("Gamma", used);
        Assert.DoesNotContain("Epsilon", used);
        Assert.DoesNotContain("Eta", used);
        Assert.DoesNotContain("Run", used);
    }
}
