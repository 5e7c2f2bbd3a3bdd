using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Colours and sizes shared by every screen, so pages look like one game.</summary>
public static class UiTheme
{
    public static readonly ColorRgba Backdrop = new(12, 14, 18, 235);
    public static readonly ColorRgba Panel = new(28, 32, 38, 240);
    public static readonly ColorRgba PanelLight = new(48, 54, 62, 245);
    public static readonly ColorRgba Accent = new(196, 38, 30);
    public static readonly ColorRgba AccentDark = new(120, 20, 16);
    public static readonly ColorRgba Gold = new(242, 190, 60);
    public static readonly ColorRgba Text = new(236, 232, 224);
    public static readonly ColorRgba TextDim = new(160, 160, 160);
    public static readonly ColorRgba Good = new(70, 170, 80);
    public static readonly ColorRgba Locked = new(70, 70, 74);
}

/// <summary>Small builders for UI objects; scene builders use them instead of wiring boxes by hand.</summary>
public static class UiKit
{
    /// <summary>A screen canvas at the root of the active scene.</summary>
    public static SceneObject Canvas(Engine engine, string name, int order = 0)
    {
        var o = engine.Create(name);
        o.Add(new UiBox());
        o.Add(new UiCanvas { Order = order });
        return o;
    }

    public static UiBox Box(SceneObject o) => o.Get<UiBox>() ?? o.Add(new UiBox());

    /// <summary>An empty layout object (a page), stretched over its parent.</summary>
    public static SceneObject Page(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Engine.Create(name, parent, active);
        o.Add(new UiBox().Stretch());
        return o;
    }

    /// <summary>A coloured rectangle anchored at (ax, ay) of its parent, moved by pos, of the given size.</summary>
    public static SceneObject Panel(SceneObject parent, string name, ColorRgba color, Vector2 pos, Vector2 size,
        float ax = 0.5f, float ay = 0.5f, ImageShape shape = ImageShape.Rounded, bool active = true)
    {
        var o = parent.Engine.Create(name, parent, active);
        var b = o.Add(new UiBox());
        b.Anchor(ax, ay);
        b.Position = pos;
        b.Size = size;
        o.Add(new UiImage { Color = color, Shape = shape });
        return o;
    }

    /// <summary>A full-size dim backdrop that takes the pointer (modal pages).</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, ColorRgba? color = null, bool active = true)
    {
        var o = parent.Engine.Create(name, parent, active);
        o.Add(new UiBox().Stretch());
        o.Add(new UiImage { Color = color ?? UiTheme.Backdrop, Shape = ImageShape.Rect });
        return o;
    }

    public static UiText Label(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize = 28,
        float ax = 0.5f, float ay = 0.5f, TextAlign align = TextAlign.Center, ColorRgba? color = null)
    {
        var o = parent.Engine.Create(name, parent);
        var b = o.Add(new UiBox());
        b.Anchor(ax, ay);
        b.Position = pos;
        b.Size = size;
        var t = o.Add(new UiText { Text = text, FontSize = fontSize, Align = align, Color = color ?? UiTheme.Text });
        // Words are terms (their English text is the key); numbers and symbols show as written.
        t.SetWords(text);
        return t;
    }

    public static bool HasLetter(string text)
    {
        foreach (var c in text) if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>A button with a caption, bound to the named operation.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 pos, Vector2 size,
        string operation, Action onClick, float ax = 0.5f, float ay = 0.5f, ColorRgba? color = null, float fontSize = 28)
    {
        var o = Panel(parent, name, color ?? UiTheme.Accent, pos, size, ax, ay);
        var btn = o.Add(new UiButton());
        btn.Bind(operation, onClick);
        if (caption.Length > 0)
        {
            var t = Label(o, "Text", caption, Vector2.Zero, Vector2.Zero, fontSize);
            t.Owner.Get<UiBox>()!.Stretch();
        }
        return btn;
    }
}
