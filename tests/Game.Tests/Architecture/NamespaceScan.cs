using System.Text;
using System.Text.RegularExpressions;

namespace ZombieSiege.Game.Tests.Architecture;

/// <summary>
/// Which of the game's namespaces each source file names, read from the text: its using directives
/// (static, alias and global ones too), names qualified by a game namespace, whole or from
/// <c>ZombieSiege.Game</c> down, and the root namespace's types, which every game namespace sees
/// without a using. Constants are read from the source because the compiled code keeps no trace of them.
/// Comments and the text of string literals are not code and are left out.
/// </summary>
public static class NamespaceScan
{
    public const string Root = "ZombieSiege.Game";

    public sealed record Source(string Path, string Text);

    /// <summary>One file naming another namespace, where it first does.</summary>
    public sealed record Use(string From, string To, string Path, int Line);

    public sealed record Scan(IReadOnlyDictionary<string, string> NamespaceOf, IReadOnlyList<Use> Uses, IReadOnlyList<string> Problems);

    private static readonly Regex NamespaceDecl = new(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline);
    private static readonly Regex TypeDecl = new(@"\b(?:class|struct|interface|enum|record)\s+@?(\w+)|\bdelegate\s+[\w<>\[\],.?\s]+?\s(\w+)\s*[<(]");
    private static readonly Regex UsingDecl = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:@?\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline);
    private static readonly Regex Dotted = new(@"(?<![\w.])(?:global::)?(\w+(?:\s*\.\s*\w+)+)");
    private static readonly Regex Word = new(@"(?<![\w.])\w+");

    /// <summary>Reads every .cs file under <paramref name="gameDir"/> (build output left out).</summary>
    public static IEnumerable<Source> Files(string gameDir)
    {
        foreach (var f in Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(gameDir, f).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            yield return new Source(rel, File.ReadAllText(f));
        }
    }

    public static Scan Read(IEnumerable<Source> sources)
    {
        var files = sources.Select(s => (s.Path, Code: Code(s.Text))).ToList();
        var nsOf = new Dictionary<string, string>();
        var problems = new List<string>();
        var types = new Dictionary<string, HashSet<string>>();
        foreach (var (path, code) in files)
        {
            var decls = NamespaceDecl.Matches(code);
            if (decls.Count != 1) { problems.Add($"{path}: {decls.Count} namespace declarations, one expected"); continue; }
            var ns = decls[0].Groups[1].Value;
            if (ns != Root && !(ns.StartsWith(Root + ".", StringComparison.Ordinal) && !ns[(Root.Length + 1)..].Contains('.')))
                problems.Add($"{path}: namespace {ns} is not {Root} or one level below it");
            nsOf[path] = ns;
            if (!types.TryGetValue(ns, out var set)) types[ns] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in TypeDecl.Matches(code)) set.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }
        var bySegment = types.Keys.Where(n => n != Root).ToDictionary(n => n[(Root.Length + 1)..], StringComparer.Ordinal);
        var rootTypes = types.TryGetValue(Root, out var r) ? r : new HashSet<string>();

        var uses = new List<Use>();
        foreach (var (path, code) in files)
        {
            if (!nsOf.TryGetValue(path, out var from)) continue;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Add(string to, int at)
            {
                if (to != from && seen.Add(to)) uses.Add(new Use(from, to, path, LineOf(code, at)));
            }
            foreach (Match m in UsingDecl.Matches(code))
                if (Resolve(m.Groups[1].Value, relative: false) is { } to) Add(to, m.Index);
            foreach (Match m in Dotted.Matches(code))
                if (Resolve(Regex.Replace(m.Groups[1].Value, @"\s", ""), relative: true) is { } to) Add(to, m.Index);
            if (from != Root)
                foreach (Match m in Word.Matches(code))
                    if (rootTypes.Contains(m.Value)) Add(Root, m.Index);
        }
        return new Scan(nsOf, uses, problems);

        // A dotted name as a game namespace, or null. A bare first part ("Play.GameManager") is taken
        // only when a type of that namespace follows, so member access such as "engine.Services.Get" is not.
        string? Resolve(string name, bool relative)
        {
            var parts = name.Split('.');
            bool anchored = parts.Length > 1 && parts[0] == "ZombieSiege" && parts[1] == "Game";
            if (!anchored && !relative) return null;
            int i = anchored ? 2 : parts[0] == "Game" ? 1 : 0;
            if (i >= parts.Length) return anchored ? Root : null;
            if (i > 0 && rootTypes.Contains(parts[i])) return Root;
            if (!bySegment.TryGetValue(parts[i], out var ns)) return null;
            return anchored || (i + 1 < parts.Length && types[ns].Contains(parts[i + 1])) ? ns : null;
        }
    }

    /// <summary>Every strongly connected group of two or more namespaces, each with the uses inside it.</summary>
    public static List<List<Use>> Cycles(IReadOnlyList<Use> uses)
    {
        var next = uses.GroupBy(u => u.From).ToDictionary(g => g.Key, g => g.Select(u => u.To).Distinct().ToList());
        bool Reaches(string a, string b)
        {
            var seen = new HashSet<string> { a };
            var todo = new Stack<string>();
            todo.Push(a);
            while (todo.Count > 0)
                foreach (var n in next.GetValueOrDefault(todo.Pop()) ?? new List<string>())
                {
                    if (n == b) return true;
                    if (seen.Add(n)) todo.Push(n);
                }
            return false;
        }
        var groups = new List<List<Use>>();
        var placed = new HashSet<string>();
        foreach (var ns in next.Keys.Order(StringComparer.Ordinal))
        {
            if (placed.Contains(ns)) continue;
            var members = next.Keys.Concat(uses.Select(u => u.To)).Distinct()
                .Where(m => m == ns || (Reaches(ns, m) && Reaches(m, ns))).ToHashSet();
            if (members.Count < 2) continue;
            placed.UnionWith(members);
            groups.Add(uses.Where(u => members.Contains(u.From) && members.Contains(u.To)).ToList());
        }
        return groups;
    }

    private static int LineOf(string code, int at)
    {
        int line = 1;
        for (int i = 0; i < at; i++) if (code[i] == '\n') line++;
        return line;
    }

    /// <summary>The code of a file: comments dropped, literal text emptied, interpolated holes kept, lines where they were.</summary>
    public static string Code(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        Lex(text, ref i, sb, stopAtBrace: false);
        return sb.ToString();
    }

    // Copies code until the end, or in an interpolation hole until its closing brace.
    private static void Lex(string t, ref int i, StringBuilder sb, bool stopAtBrace)
    {
        int depth = 0;
        while (i < t.Length)
        {
            char c = t[i];
            if (c == '/' && At(t, i + 1, '/')) { while (i < t.Length && t[i] != '\n') i++; continue; }
            if (c == '/' && At(t, i + 1, '*'))
            {
                i += 2;
                while (i < t.Length && !(t[i] == '*' && At(t, i + 1, '/'))) { if (t[i] == '\n') sb.Append('\n'); i++; }
                i += 2;
                continue;
            }
            if (c == '\'') { Char(t, ref i, sb); continue; }
            if (c is '"' or '$' or '@' && StringStart(t, i) is var (dollars, verbatim, quotes, start) && start > 0)
            {
                i = start;
                Literal(t, ref i, sb, dollars, verbatim, quotes);
                continue;
            }
            if (stopAtBrace)
            {
                if (c == '{') depth++;
                else if (c == '}' && depth-- == 0) return;
            }
            sb.Append(c);
            i++;
        }
    }

    private static bool At(string t, int i, char c) => i < t.Length && t[i] == c;

    // A literal starting at i: its dollar count, verbatim or not, its opening quote count, and where its text starts (0: none here).
    private static (int dollars, bool verbatim, int quotes, int start) StringStart(string t, int i)
    {
        if (i > 0 && (char.IsLetterOrDigit(t[i - 1]) || t[i - 1] == '_') && t[i] != '"') return (0, false, 0, 0);
        int j = i, dollars = 0;
        bool verbatim = false;
        while (j < t.Length && (t[j] == '$' || t[j] == '@'))
        {
            if (t[j] == '$') dollars++; else verbatim = true;
            j++;
        }
        if (!At(t, j, '"')) return (0, false, 0, 0);
        int q = 0;
        while (At(t, j + q, '"')) q++;
        if (q == 2) return (dollars, verbatim, 1, j + 1); // the empty literal ""
        if (q < 3) q = 1;
        return (dollars, verbatim, q, j + q);
    }

    private static void Literal(string t, ref int i, StringBuilder sb, int dollars, bool verbatim, int quotes)
    {
        sb.Append("\"\"");
        while (i < t.Length)
        {
            char c = t[i];
            if (c == '\n') { sb.Append('\n'); i++; continue; }
            if (quotes >= 3)
            {
                if (t.AsSpan(i).StartsWith(new string('"', quotes))) { i += quotes; return; }
                i++;
                continue;
            }
            if (!verbatim && c == '\\') { i += 2; continue; }
            if (c == '"')
            {
                if (verbatim && At(t, i + 1, '"')) { i += 2; continue; }
                i++;
                return;
            }
            if (dollars > 0 && c == '{')
            {
                if (At(t, i + 1, '{')) { i += 2; continue; }
                i++;
                sb.Append(' ');
                Lex(t, ref i, sb, stopAtBrace: true);
                sb.Append(' ');
                i++;
                continue;
            }
            i++;
        }
    }

    private static void Char(string t, ref int i, StringBuilder sb)
    {
        i++;
        while (i < t.Length && t[i] != '\'' && t[i] != '\n') i += t[i] == '\\' ? 2 : 1;
        i++;
        sb.Append("' '");
    }
}
