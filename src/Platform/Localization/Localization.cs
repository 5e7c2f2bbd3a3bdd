using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ZombieSiege.Platform;

/// <summary>
/// Translated terms by language name, and the current language. Each language is one data file
/// (JSON: "name", "terms": { term: text }). A term without a translation in the current language
/// shows its English text (or the term itself when English lacks it too) and is logged once.
/// The current language is kept in the progress store under the package's own key, so the choice
/// survives restarts.
/// </summary>
public sealed class Localization
{
    public const string English = "English";
    /// <summary>The package's own store key (not one of the game's keys).</summary>
    public const string StoreKey = "loc.CurrentLanguage";

    private readonly Dictionary<string, Dictionary<string, string>> _languages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CultureInfo> _cultures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NumberStyle> _styles = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Log? _log;
    private readonly ProgressStore? _store;
    private Dictionary<string, string>? _current;
    private string _currentName = English;

    public Localization(Log? log = null, ProgressStore? store = null)
    {
        _log = log;
        _store = store;
    }

    /// <summary>Raised after the current language changed (texts on screen refresh).</summary>
    public event Action? LanguageChanged;

    public IReadOnlyList<string> LanguageNames => _order;

    /// <summary>Bumped at every change of the current language (labels translate again when it differs).</summary>
    public int Version { get; private set; }

    /// <summary>The current language's culture (letter case); numbers go through <see cref="Numbers"/>.</summary>
    public CultureInfo Culture => _cultures.TryGetValue(_currentName, out var c) ? c : CultureInfo.InvariantCulture;

    /// <summary>How the current language groups the numbers a player reads.</summary>
    public NumberStyle Numbers => _styles.TryGetValue(_currentName, out var s) ? s : NumberStyle.Plain;

    /// <summary>A whole number with the current language's digit grouping ("12,345", "12 345", "12.345").</summary>
    public string Number(long n) => Numbers.Whole(n);

    /// <summary>The term in the current language with "{0}", "{1}"… replaced by the arguments.</summary>
    public string Text(string term, string[]? args = null) => Format(GetTranslation(term), args);

    /// <summary>Replaces "{0}", "{1}"… in the pattern; a placeholder with no argument stays as written.</summary>
    public static string Format(string pattern, string[]? args)
    {
        if (args == null || args.Length == 0 || pattern.IndexOf('{') < 0) return pattern;
        var sb = new StringBuilder(pattern.Length + 16);
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '{' && i + 2 < pattern.Length && pattern[i + 2] == '}' && pattern[i + 1] >= '0' && pattern[i + 1] <= '9' && pattern[i + 1] - '0' < args.Length)
            {
                sb.Append(args[pattern[i + 1] - '0']);
                i += 2;
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Every term of a language (tests check that each shipped language has them all).</summary>
    public IReadOnlyCollection<string> Terms(string language) =>
        _languages.TryGetValue(language, out var t) ? t.Keys : Array.Empty<string>();

    public bool HasLanguage(string name) => _languages.ContainsKey(name);

    /// <summary>The current language by name. Setting a name with no data is logged and ignored.</summary>
    public string CurrentLanguage
    {
        get => _currentName;
        set
        {
            if (value == null || !_languages.TryGetValue(value, out var terms))
            {
                _log?.Once("loc-lang:" + value, $"Language '{value}' has no translations; keeping {_currentName}");
                return;
            }
            bool changed = value != _currentName || _current != terms;
            _currentName = value;
            _current = terms;
            _store?.SetString(StoreKey, value);
            if (changed) { Version++; LanguageChanged?.Invoke(); }
        }
    }

    /// <summary>The term's text in the current language.</summary>
    public string GetTranslation(string term)
    {
        if (_current != null && _current.TryGetValue(term, out var text)) return text;
        _log?.Once("loc-term:" + _currentName + ":" + term, $"No translation of '{term}' in {_currentName}");
        if (_languages.TryGetValue(English, out var en) && en.TryGetValue(term, out var fallback)) return fallback;
        return term;
    }

    public bool HasTerm(string language, string term) =>
        _languages.TryGetValue(language, out var t) && t.ContainsKey(term);

    /// <summary>Adds or replaces one language.</summary>
    public void AddLanguage(string name, IReadOnlyDictionary<string, string> terms)
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in terms) copy[kv.Key] = kv.Value;
        if (!_languages.ContainsKey(name)) _order.Add(name);
        _languages[name] = copy;
        if (name == _currentName) { _current = copy; Version++; }
    }

    /// <summary>Reads one language file's text. A malformed file is logged and skipped.</summary>
    public bool LoadJson(string json, string source = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("terms", out var t) || t.ValueKind != JsonValueKind.Object)
            {
                _log?.Warn($"Language file {source} has no name or terms; skipped");
                return false;
            }
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in t.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) terms[p.Name] = p.Value.GetString()!;
            AddLanguage(n.GetString()!, terms);
            if (root.TryGetProperty("culture", out var cu) && cu.ValueKind == JsonValueKind.String)
            {
                _styles[n.GetString()!] = NumberStyle.For(cu.GetString());
                try { _cultures[n.GetString()!] = CultureInfo.GetCultureInfo(cu.GetString()!); }
                catch (CultureNotFoundException) { _log?.Warn($"Language file {source} names an unknown culture '{cu.GetString()}'; numbers are grouped with commas"); }
            }
            return true;
        }
        catch (JsonException e)
        {
            _log?.Warn($"Language file {source} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>Loads every *.json in the folder (sorted by file name), then restores the stored language.</summary>
    public void LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            _log?.Warn($"No language folder at {folder}; texts stay as written");
        }
        else
        {
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                try { LoadJson(File.ReadAllText(f), Path.GetFileName(f)); }
                catch (IOException e) { _log?.Warn($"Language file {f} could not be read: {e.Message}"); }
            }
        }
        RestoreStored();
    }

    /// <summary>Picks the stored language when it has data, else English.</summary>
    public void RestoreStored()
    {
        var stored = _store?.GetString(StoreKey, "") ?? "";
        if (stored.Length > 0 && _languages.TryGetValue(stored, out var terms)) { _currentName = stored; _current = terms; }
        else if (_languages.TryGetValue(English, out var en)) { _currentName = English; _current = en; }
        Version++;
    }
}
