using System.Diagnostics;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The faces the game draws with, found through fontconfig: a main face for Latin, Cyrillic and Greek
/// and a face per other script the game shows. The main face is read at once, the others in the
/// background (a CJK collection is large) and waited for the first time a character needs them.
/// </summary>
public sealed class FontSet
{
    // Languages whose faces we look for, main first; ScriptLanguage names them.
    private static readonly string[] Languages = { "en", "ru", "el", "vi", "ja", "zh-cn", "zh-tw", "ko", "ar", "th", "hi" };

    private readonly Log _log;
    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<string, int> _byLanguage = new();
    private Task<List<(string lang, string path, FontFace? face, string? error)>>? _lookup;
    private bool _lookupDone;
    private string _hanLanguage = "ja";

    public FontSet(Log log) { _log = log; }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The main face's line height in ems: every face is drawn at the main face's em and baseline.</summary>
    public float EmPerLine => _faces.Count == 0 ? 0.8f : (float)_faces[0].UnitsPerEm / (_faces[0].Ascent - _faces[0].Descent);
    /// <summary>Baseline below the line's top, as a part of the line height.</summary>
    public float Baseline => _faces.Count == 0 ? 0.8f : (float)_faces[0].Ascent / (_faces[0].Ascent - _faces[0].Descent);

    /// <summary>Raised when a face joins (layouts made before it may use another face).</summary>
    public int Version { get; private set; }

    /// <summary>Finds the main face now and the others in the background.</summary>
    public void Start()
    {
        var main = Match("en");
        if (main != null) AddFace("en", main.Value.path, FontFace.Load(main.Value.path, main.Value.index, out var err), err);
        if (_faces.Count == 0) _log.Once("font-fallback", "No system font found through fontconfig; text is not drawn");
        var mainPath = main?.path;
        _lookup = Task.Run(() =>
        {
            var found = new List<(string, string, FontFace?, string?)>();
            var read = new Dictionary<string, (FontFace? face, string? error)>();
            for (int i = 1; i < Languages.Length; i++)
            {
                if (Match(Languages[i]) is not { } m) continue;
                if (m.path == mainPath) { found.Add((Languages[i], m.path, null, null)); continue; }
                string key = m.path + "#" + m.index;
                if (!read.TryGetValue(key, out var r))
                {
                    r.face = FontFace.Load(m.path, m.index, out r.error);
                    read[key] = r;
                }
                found.Add((Languages[i], key, r.face, r.error));
            }
            return found;
        });
    }

    /// <summary>Finds every face before returning (tests and tools that lay text out at once).</summary>
    public void StartAndWait()
    {
        Start();
        FinishLookup(wait: true);
    }

    /// <summary>
    /// The language whose face draws Han ideographs (shared by Chinese and Japanese, with different
    /// preferred shapes): "ja", "zh-cn", "zh-tw" or "ko".
    /// </summary>
    public string HanLanguage
    {
        get => _hanLanguage;
        set { if (value != _hanLanguage) { _hanLanguage = value; Version++; } }
    }

    /// <summary>The face language for Han ideographs in a localization language ("Chinese (Taiwan)" → "zh-tw").</summary>
    public static string HanFor(string language) => language switch
    {
        "Chinese (Simplified)" => "zh-cn",
        "Chinese (Taiwan)" => "zh-tw",
        "Korean" => "ko",
        _ => "ja",
    };

    /// <summary>fc-match for a language, run with an argument list (no shell).</summary>
    private static (string path, int index)? Match(string lang)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}");
            psi.ArgumentList.Add("sans:lang=" + lang);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0) return null;
            var parts = output.Split('\n');
            if (parts.Length == 0 || parts[0].Length == 0 || !File.Exists(parts[0])) return null;
            int index = parts.Length > 1 && int.TryParse(parts[1], out var ix) ? ix : 0;
            return (parts[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private void AddFace(string lang, string key, FontFace? data, string? error)
    {
        for (int i = 0; i < _faces.Count; i++)
            if (_faces[i].Path + "#" + _faces[i].Index == key || _faces[i].Path == key) { _byLanguage[lang] = i; return; }
        if (data == null)
        {
            _log.Once("font-bad:" + key, $"Font {key} could not be read ({error}); skipped");
            return;
        }
        _faces.Add(data);
        _byLanguage[lang] = _faces.Count - 1;
        Version++;
    }

    /// <summary>Takes the background lookup's faces once it is done (or waits for it).</summary>
    public void FinishLookup(bool wait)
    {
        if (_lookupDone || _lookup == null) return;
        if (!wait && !_lookup.IsCompleted) return;
        List<(string lang, string path, FontFace? face, string? error)> found;
        try { found = _lookup.Result; }
        catch (AggregateException) { found = new(); }
        _lookupDone = true;
        foreach (var (lang, path, face, error) in found) AddFace(lang, path, face, error);
    }

    private string? ScriptLanguage(int c)
    {
        if (c < 0x0370) return null;
        if (c < 0x0400) return "el";
        if (c < 0x0530) return "ru";
        if (c >= 0x0600 && c <= 0x06FF || c >= 0xFB50 && c <= 0xFDFF || c >= 0xFE70 && c <= 0xFEFF) return "ar";
        if (c >= 0x0900 && c <= 0x097F) return "hi";
        if (c >= 0x0E00 && c <= 0x0E7F) return "th";
        if (c >= 0x1100 && c <= 0x11FF || c >= 0x3130 && c <= 0x318F || c >= 0xAC00 && c <= 0xD7AF) return "ko";
        if (c >= 0x3040 && c <= 0x30FF) return "ja";
        if (c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x20000) return _hanLanguage;
        if (c >= 0x1E00 && c <= 0x1EFF) return "vi";
        return null;
    }

    /// <summary>The face that draws the character: its script's face, else the first that has it; -1 when none has it.</summary>
    public int Choose(int c)
    {
        var lang = ScriptLanguage(c);
        if (lang != null)
        {
            FinishLookup(wait: true);
            if (_byLanguage.TryGetValue(lang, out var pref) && _faces[pref].Has(c)) return pref;
        }
        for (int i = 0; i < _faces.Count; i++) if (_faces[i].Has(c)) return i;
        if (!_lookupDone && c > 0x7F)
        {
            FinishLookup(wait: true);
            for (int i = 0; i < _faces.Count; i++) if (_faces[i].Has(c)) return i;
        }
        if (c > ' ') _log.Once("font-missing:" + (ScriptLanguage(c) ?? (c >> 8).ToString()), $"No font has U+{c:X4}; it and others of its script show as empty boxes");
        return -1;
    }
}
