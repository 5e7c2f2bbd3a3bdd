using System.Diagnostics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The fonts of the window, found through fontconfig: a main face for Latin, Cyrillic and Greek and
/// a face per other script the game shows. Atlases hold only the characters seen so far; when new
/// ones turn up the face's atlas is rebuilt once (not every frame). Without any face the built-in
/// font draws what it can.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel height at which atlases are rasterised; drawn larger or smaller by scaling.</summary>
    public const int AtlasSize = 64;

    // Languages whose faces we look for, main first; the scripts below name them.
    private static readonly string[] Languages = { "en", "ru", "el", "vi", "ja", "zh-cn", "zh-tw", "ko", "ar", "th", "hi" };

    private sealed class Face
    {
        public required FontFace Data;
        /// <summary>Draw size and baseline shift (fraction of the size) that match this face's em and baseline to the main face's.</summary>
        public float SizeFactor = 1f, Shift;
        public Font Font;
        public bool Loaded;
        public bool Dirty;
        public readonly HashSet<int> Chars = new();
        public readonly Dictionary<int, int> GlyphOf = new();
    }

    private readonly Log _log;
    private readonly List<Face> _faces = new();
    private readonly Dictionary<string, Face?> _byLanguage = new();
    private readonly Dictionary<int, (Face? face, int glyph)> _glyphs = new();
    private readonly HashSet<int> _pending = new();
    private readonly Dictionary<int, int> _builtinGlyphs = new();
    private Task<List<(string lang, string path, FontFace? face, string? error)>>? _lookup;
    private bool _lookupDone;
    private Font _builtin;

    public FontSet(Log log) { _log = log; }

    /// <summary>Finds the main face now and the others in the background.</summary>
    public void Start()
    {
        _builtin = Raylib.GetFontDefault();
        for (int i = 0; i < _builtin.GlyphCount; i++) _builtinGlyphs[_builtin.Glyphs[i].Value] = i;
        var main = Match("en");
        if (main != null) AddFace("en", main.Value.path, Read(main.Value.path, main.Value.index, out var err), err);
        if (_faces.Count == 0) _log.Once("font-fallback", "No system font found through fontconfig; using the built-in font");
        var mainPath = main?.path;
        // The other scripts' faces are found and read off the main thread (a CJK collection is large).
        _lookup = Task.Run(() =>
        {
            var found = new List<(string, string, FontFace?, string?)>();
            var read = new Dictionary<string, (FontFace? face, string? error)>();
            for (int i = 1; i < Languages.Length; i++)
            {
                if (Match(Languages[i]) is not { } m) continue;
                if (m.path == mainPath) { found.Add((Languages[i], m.path, null, null)); continue; }
                if (!read.TryGetValue(m.path, out var r))
                {
                    r.face = Read(m.path, m.index, out r.error);
                    read[m.path] = r;
                }
                found.Add((Languages[i], m.path, r.face, r.error));
            }
            return found;
        });
    }

    private static FontFace? Read(string path, int index, out string? error) => FontFace.Load(path, index, out error);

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

    private void AddFace(string lang, string path, FontFace? data, string? error)
    {
        // Faces of one collection share their characters: one atlas serves them all.
        foreach (var f in _faces)
            if (f.Data.Path == path) { _byLanguage[lang] = f; return; }
        if (data == null)
        {
            _log.Once("font-bad:" + path, $"Font {path} could not be read ({error}); skipped");
            _byLanguage[lang] = null;
            return;
        }
        var face = new Face { Data = data };
        // Printable ASCII always joins an atlas: the packer sizes the atlas by the glyphs' total
        // area and fails on a few wide glyphs alone.
        for (int c = 32; c < 127; c++)
            if (data.Has(c)) face.Chars.Add(c);
        if (_faces.Count > 0)
        {
            var m = _faces[0].Data;
            float mLine = m.Ascent - m.Descent, fLine = data.Ascent - data.Descent;
            face.SizeFactor = (float)m.UnitsPerEm / mLine * (fLine / data.UnitsPerEm);
            face.Shift = m.Ascent / mLine - face.SizeFactor * data.Ascent / fLine;
        }
        _faces.Add(face);
        _byLanguage[lang] = face;
    }

    private void FinishLookup(bool wait)
    {
        if (_lookupDone || _lookup == null) return;
        if (!wait && !_lookup.IsCompleted) return;
        List<(string lang, string path, FontFace? face, string? error)> found;
        try { found = _lookup.Result; }
        catch (AggregateException) { found = new(); }
        _lookupDone = true;
        foreach (var (lang, path, face, error) in found) AddFace(lang, path, face, error);
    }

    private static string? ScriptLanguage(int c)
    {
        if (c < 0x0370) return null;
        if (c < 0x0400) return "el";
        if (c < 0x0530) return "ru";
        if (c >= 0x0600 && c <= 0x06FF || c >= 0xFB50 && c <= 0xFDFF || c >= 0xFE70 && c <= 0xFEFF) return "ar";
        if (c >= 0x0900 && c <= 0x097F) return "hi";
        if (c >= 0x0E00 && c <= 0x0E7F) return "th";
        if (c >= 0x1100 && c <= 0x11FF || c >= 0x3130 && c <= 0x318F || c >= 0xAC00 && c <= 0xD7AF) return "ko";
        if (c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x20000) return "ja";
        if (c >= 0x1E00 && c <= 0x1EFF) return "vi";
        return null;
    }

    /// <summary>True when the character will have a glyph once seen (used to pick joined Arabic forms).</summary>
    public bool CanDraw(int c)
    {
        if (_glyphs.TryGetValue(c, out var g)) return g.face != null || g.glyph >= 0;
        return Choose(c) != null || _builtinGlyphs.ContainsKey(c);
    }

    private Face? Choose(int c)
    {
        var lang = ScriptLanguage(c);
        if (lang != null)
        {
            FinishLookup(wait: true);
            if (_byLanguage.TryGetValue(lang, out var pref) && pref != null && pref.Data.Has(c)) return pref;
        }
        foreach (var f in _faces) if (f.Data.Has(c)) return f;
        if (!_lookupDone && c > 0x7F)
        {
            FinishLookup(wait: true);
            foreach (var f in _faces) if (f.Data.Has(c)) return f;
        }
        return null;
    }

    /// <summary>Notes the characters of a shaped text; new ones are added at the next <see cref="Commit"/>.</summary>
    public void Require(ReadOnlySpan<int> cps)
    {
        for (int i = 0; i < cps.Length; i++)
        {
            int c = cps[i];
            if (c < 32 || _glyphs.ContainsKey(c)) continue;
            _pending.Add(c);
        }
    }

    /// <summary>Rebuilds the atlases that gained characters. Call before drawing.</summary>
    public void Commit()
    {
        FinishLookup(wait: false);
        if (_pending.Count == 0) return;
        foreach (var c in _pending)
        {
            var face = Choose(c);
            if (face != null)
            {
                face.Chars.Add(c);
                face.Dirty = true;
                _glyphs[c] = (face, -1);
            }
            else
            {
                bool builtin = _builtinGlyphs.TryGetValue(c, out var bi);
                _glyphs[c] = (null, builtin ? bi : -1);
                if (!builtin) _log.Once("font-missing:" + ScriptLanguage(c), $"No font has U+{c:X4}; it and others of its script show as '?'");
            }
        }
        _pending.Clear();
        foreach (var f in _faces)
        {
            if (!f.Dirty) continue;
            f.Dirty = false;
            Rebuild(f);
        }
    }

    private void Rebuild(Face f)
    {
        if (f.Loaded) Raylib.UnloadFont(f.Font);
        f.Loaded = false;
        f.GlyphOf.Clear();
        var cps = f.Chars.ToArray();
        Font font;
        fixed (byte* data = f.Data.Data)
        fixed (int* cp = cps)
        fixed (byte* ext = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)ext, data, f.Data.Data.Length, AtlasSize, cp, cps.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _log.Once("font-load:" + f.Data.Path, $"Font {f.Data.Path} could not be rasterised; using the built-in font for it");
            foreach (var c in f.Chars)
                if (_glyphs.TryGetValue(c, out var g) && g.face == f) _glyphs[c] = (null, _builtinGlyphs.TryGetValue(c, out var bi) ? bi : -1);
            _faces.Remove(f);
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            // A glyph the packer could not place has no usable rectangle.
            var rec = font.Recs[i];
            if (rec.Width > 4 * AtlasSize || rec.Height > 4 * AtlasSize || rec.X + rec.Width > font.Texture.Width || rec.Y + rec.Height > font.Texture.Height) continue;
            f.GlyphOf[font.Glyphs[i].Value] = i;
        }
        f.Font = font;
        f.Loaded = true;
    }

    /// <summary>The font and glyph slot that draw the character (the built-in font's '?' when none has it).</summary>
    public bool TryGlyph(int c, out Font font, out int glyph, out float sizeFactor, out float shift)
    {
        bool known = _glyphs.TryGetValue(c, out var g);
        if (known && g.face is { Loaded: true } face && face.GlyphOf.TryGetValue(c, out glyph))
        {
            font = face.Font;
            sizeFactor = face.SizeFactor;
            shift = face.Shift;
            return true;
        }
        font = _builtin;
        sizeFactor = 1f;
        shift = 0f;
        if (known && g.face == null && g.glyph >= 0) { glyph = g.glyph; return true; }
        return _builtinGlyphs.TryGetValue('?', out glyph);
    }

    public void Dispose()
    {
        foreach (var f in _faces) if (f.Loaded) Raylib.UnloadFont(f.Font);
        _faces.Clear();
    }
}
