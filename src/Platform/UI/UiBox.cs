using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>A rectangle on screen in pixels, top-left origin.</summary>
public readonly record struct ScreenRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public float Right => X + W;
    public float Bottom => Y + H;
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in reference pixels (a 1280×720 canvas).
/// The anchors are fractions of the parent rectangle (0,0 top-left .. 1,1 bottom-right); equal anchors
/// pin a point and <see cref="Size"/> is the size, apart anchors stretch and Size is added to the span.
/// <see cref="Position"/> moves the pivot from its anchored place. The object's local scale scales the
/// rectangle about its pivot (pop-in tweens work on it).
/// </summary>
public sealed class UiBox : Component, IReusable
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    /// <summary>Where it was drawn last frame, screen pixels (after scaling).</summary>
    public ScreenRect Rect { get; internal set; }
    /// <summary>Reference pixels to screen pixels, scale included.</summary>
    public float PixelScale { get; internal set; } = 1f;
    /// <summary>Clip rectangle of an enclosing scroll view, or the whole screen.</summary>
    public ScreenRect Clip { get; internal set; }
    public UiCanvas? Canvas { get; internal set; }

    public void ResetForReuse()
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero; Size = new Vector2(100, 100);
        Rect = default; PixelScale = 1f; Clip = default; Canvas = null;
    }

    public UiBox Anchor(float x, float y) { AnchorMin = AnchorMax = new Vector2(x, y); Pivot = new Vector2(x, y); return this; }
    public UiBox Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }
}

/// <summary>The root of a UI tree. Screen canvases fill the window; world canvases float in the level.</summary>
public sealed class UiCanvas : Component, IReusable
{
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int Order;
    public Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Placed in the 3D world at this object's transform (health bars), not over the screen.</summary>
    public bool WorldSpace;
    /// <summary>World units per reference pixel for a world canvas.</summary>
    public float WorldScale = 0.01f;

    public override void OnEnabled() => Engine.Ui.Register(this);
    public override void OnDisabled() => Engine.Ui.Unregister(this);

    public void ResetForReuse()
    {
        Order = 0; ReferenceSize = new Vector2(1280, 720); WorldSpace = false; WorldScale = 0.01f;
    }
}
