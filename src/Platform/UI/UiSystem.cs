/*
 * Each frame starts in BeforeFrame, which runs Layout, then the pointer, then the keys. The order
 * matters because Layout refills the draw lists and each UiBox's Rect and Clip, and hit testing
 * and focus moves read them. Layout walks the live canvases from low to high order and adds
 * parents before children, so reading the screen list backwards gives the topmost element first. A
 * press is remembered in _pressed from button down to release, and HandlePointer turns it into a
 * click, a slider move or a scroll. World canvases fill a separate list that pointer and key
 * handling never read.
 */
using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Lays out every canvas, keeps the draw order, and turns pointer and keys into presses of
/// buttons, toggles, sliders, dropdowns and scroll views. The desktop draws <see cref="DrawList"/>;
/// headless runs and scripts press through the same code.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<UiCanvas> _canvases = new();
    /// <summary>
    /// Cleared and refilled by each Layout, so its contents and the rectangles in its boxes are
    /// only as fresh as the last call.
    /// </summary>
    private readonly List<UiBox> _draw = new();
    private readonly List<UiBox> _worldDraw = new();
    private readonly List<int> _canvasStarts = new();
    /// <summary>
    /// The control that took the current press, held from button down until release; null when the
    /// press hit nothing or only a plain blocking image.
    /// </summary>
    private Component? _pressed;
    private Vector2 _pressPoint;
    /// <summary>
    /// Scroll offset at the moment of the press; it has meaning only while _pressed is a scroll
    /// view.
    /// </summary>
    private Vector2 _pressOffset;
    private UiButton? _hovered;
    private bool _sorted;
    private Localization? _loc;

    internal UiSystem(Engine engine) { _engine = engine; }

    /// <summary>Screen-space elements in drawing order (back to front).</summary>
    public IReadOnlyList<UiBox> DrawList => _draw;
    /// <summary>Elements of world canvases, laid out in their canvas's own pixels.</summary>
    public IReadOnlyList<UiBox> WorldDrawList => _worldDraw;
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>The button that keyboard and gamepad navigation has reached.</summary>
    public UiButton? Focus { get; set; }
    /// <summary>The dropdown whose list is open, if any.</summary>
    public UiDropdown? OpenDropdown { get; private set; }
    /// <summary>The pointer went down on UI this frame: gameplay should not take that press.</summary>
    public bool PointerTaken { get; private set; }
    /// <summary>
    /// True on mere hover, unlike PointerTaken, and it also counts the open dropdown's rows, which
    /// are not boxes in _draw.
    /// </summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Every press of a button or toggle (for click sounds); null for toggles.</summary>
    public event Action<UiButton?>? Clicked;

    internal void NotifyClick(UiButton? b) => Clicked?.Invoke(b);

    /// <summary>
    /// Registering twice is harmless. Only a new canvas clears _sorted, so orders are compared
    /// again on the next Layout after a registration; removal keeps the rest in order and needs no
    /// new sort.
    /// </summary>
    internal void Register(UiCanvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); _sorted = false; } }
    internal void Unregister(UiCanvas c) { _canvases.Remove(c); }

    public void BeforeFrame(Engine engine)
    {
        Layout();
        HandlePointer();
        HandleKeys();
    }

    public void AfterFrame(Engine engine) { }

    // ---------------- layout ----------------

    public void Layout()
    {
        if (!_sorted)
        {
            // Stable by order: insertion sort keeps registration order among equals, allocation-free.
            for (int i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                int j = i - 1;
                // The strict comparison leaves equal orders where they are: orders 5, 0, 5 become
                // 0, 5, 5 with the two fives in registration order.
                while (j >= 0 && _canvases[j].Order > c.Order) { _canvases[j + 1] = _canvases[j]; j--; }
                _canvases[j + 1] = c;
            }
            _sorted = true;
        }
        _draw.Clear();
        _worldDraw.Clear();
        _loc = _engine.Services.Get<Localization>();
        var screen = _engine.ScreenSize;
        var full = new ScreenRect(0, 0, screen.X, screen.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsLive) continue;
            if (canvas.WorldSpace)
            {
                // A world canvas is laid out at scale 1 in a rectangle of its own ReferenceSize,
                // so the window size has no effect on its boxes.
                var r = new ScreenRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
                LayoutChildren(canvas.Owner, r, 1f, r, canvas, _worldDraw);
            }
            else
            {
                // The smaller ratio keeps the whole reference canvas visible: a 1280×720 reference
                // in a 1024×720 window gives min(0.8, 1) = 0.8. Children still anchor to the full
                // window, so the spare space lies between the anchors.
                float s = MathF.Min(screen.X / canvas.ReferenceSize.X, screen.Y / canvas.ReferenceSize.Y);
                if (s <= 0) s = 1;
                var box = canvas.Owner.Get<UiBox>();
                // The root box gets its rectangle here but is not added to _draw, so it can't be
                // hit by the pointer itself.
                if (box != null) { box.Rect = full; box.PixelScale = s; box.Clip = full; box.Canvas = canvas; }
                LayoutChildren(canvas.Owner, full, s, full, canvas, _draw);
            }
        }
    }

    /// <summary>
    /// Recursive walk that places a box before going into its children, since each child needs its
    /// parent's finished Rect. The clip and scale narrow on the way down and are passed by value,
    /// so siblings don't affect each other.
    /// </summary>
    private void LayoutChildren(SceneObject obj, ScreenRect rect, float scale, ScreenRect clip, UiCanvas canvas, List<UiBox> into)
    {
        var children = obj.Transform.Children;
        var scroll = obj.Get<UiScrollView>();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // ActiveSelf is enough here, because the walk never enters the children of an inactive
            // object.
            if (!child.ActiveSelf || child.IsGone) continue;
            if (child.Get<UiCanvas>() != null) continue; // nested canvases lay themselves out
            var box = child.Get<UiBox>();
            // An object without a box is transparent to layout: its children use the rectangle of
            // the nearest boxed ancestor, and its own local scale is not applied.
            if (box == null) { LayoutChildren(child, rect, scale, clip, canvas, into); continue; }
            var parentRect = rect;
            var childClip = clip;
            if (scroll != null && scroll.Content == child)
            {
                // Only the scroll view's Content moves and is cut to the view; its other children
                // stay put. Content shifts against the offset, so an offset of 40 at scale 1.5
                // moves it up 60 screen pixels.
                parentRect = new ScreenRect(rect.X - scroll.Offset.X * scale, rect.Y - scroll.Offset.Y * scale, rect.W, rect.H);
                childClip = clip.Intersect(rect);
            }
            Place(box, parentRect, scale, childClip, canvas);
            into.Add(box);
            if (_loc != null && child.Get<UiText>() is { } text) text.Localize(_loc);
            var ls = child.Transform.LocalScale;
            // Passes down the same scale that Place stored in PixelScale, so only the Y part of
            // the local scale affects the sizes and positions of descendants.
            LayoutChildren(child, box.Rect, scale * MathF.Abs(ls.Y), childClip, canvas, into);
        }
    }

    /// <summary>
    /// Anchors are taken from the parent in screen pixels, while Size and Position are multiplied
    /// by s. For example, a 100×40 box with anchor and pivot (1, 0) and Position (-20, 20), at s =
    /// 1.5 in a 1920×1080 parent, is 150×60 with its pivot at (1890, 30), so its left edge is at
    /// 1740.
    /// </summary>
    private static void Place(UiBox b, ScreenRect parent, float s, ScreenRect clip, UiCanvas canvas)
    {
        float ax0 = parent.X + b.AnchorMin.X * parent.W, ax1 = parent.X + b.AnchorMax.X * parent.W;
        float ay0 = parent.Y + b.AnchorMin.Y * parent.H, ay1 = parent.Y + b.AnchorMax.Y * parent.H;
        var ls = b.Owner.Transform.LocalScale;
        float w = (ax1 - ax0) + b.Size.X * s;
        float h = (ay1 - ay0) + b.Size.Y * s;
        float px = ax0 + (ax1 - ax0) * b.Pivot.X + b.Position.X * s;
        float py = ay0 + (ay1 - ay0) * b.Pivot.Y + b.Position.Y * s;
        // Local scale is applied after the pivot point is fixed, so the box grows or shrinks
        // around its pivot instead of drifting.
        w *= ls.X;
        h *= ls.Y;
        b.Rect = new ScreenRect(px - b.Pivot.X * w, py - b.Pivot.Y * h, MathF.Abs(w), MathF.Abs(h));
        b.PixelScale = s * MathF.Abs(ls.Y);
        b.Clip = clip;
        b.Canvas = canvas;
    }

    // ---------------- pointer ----------------

    private static bool IsTarget(UiBox b)
    {
        var o = b.Owner;
        return (o.Get<UiButton>() is { } bt && bt.IsLive) || (o.Get<UiToggle>() is { } t && t.IsLive) ||
               (o.Get<UiSlider>() is { } sl && sl.IsLive && sl.Interactable) || (o.Get<UiDropdown>() is { } d && d.IsLive) ||
               (o.Get<UiScrollView>() is { } sv && sv.IsLive) || (o.Get<UiImage>() is { } im && im.IsLive && im.BlocksPointer);
    }

    /// <summary>Topmost element that takes the pointer at p, or null.</summary>
    public UiBox? HitTest(Vector2 p)
    {
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var b = _draw[i];
            if (!b.IsLive || !b.Rect.Contains(p) || !b.Clip.Contains(p)) continue;
            // Contains includes the edges, so a box scaled to zero width could still be hit
            // exactly on its line without this test.
            if (b.Owner.Transform.LocalScale.X == 0) continue;
            if (IsTarget(b)) return b;
        }
        return null;
    }

    /// <summary>Which row of the open dropdown is under p (-1: none).</summary>
    private int DropdownRowAt(Vector2 p)
    {
        if (OpenDropdown == null) return -1;
        for (int r = 0; r < OpenDropdown.RowCount; r++)
            if (OpenDropdown.RowRect(r).Contains(p)) return r;
        return -1;
    }

    /// <summary>
    /// Handles hover, then the wheel, then one of press, hold or release. PointerTaken lasts one
    /// frame, as it is cleared at the start.
    /// </summary>
    private void HandlePointer()
    {
        var input = _engine.Input;
        PointerTaken = false;
        if (OpenDropdown != null && !OpenDropdown.IsLive) OpenDropdown = null;
        var p = input.Pointer;
        // A captured cursor counts as absent, which leaves hit null and clears the hover state
        // below.
        bool present = input.PointerPresent && !input.CursorCaptured;
        UiBox? hit = present ? HitTest(p) : null;
        PointerOverUi = hit != null || (present && DropdownRowAt(p) >= 0);

        var hovered = hit?.Owner.Get<UiButton>();
        if (_hovered != hovered)
        {
            if (_hovered != null) _hovered.Hovered = false;
            _hovered = hovered;
            if (hovered != null) hovered.Hovered = true;
        }

        if (present && input.Get(Axis.MouseWheel) != 0)
        {
            if (OpenDropdown != null)
            {
                // An open list takes the wheel wherever the pointer is, one row per frame whatever
                // the wheel amount. With 10 options and 4 visible rows the first row stays within
                // 0 to 6; the outer Max keeps the range valid when the options all fit.
                int max = Math.Max(0, OpenDropdown.Options.Count - OpenDropdown.VisibleRows);
                OpenDropdown.FirstVisibleRow = Math.Clamp(OpenDropdown.FirstVisibleRow - Math.Sign(input.Get(Axis.MouseWheel)), 0, max);
            }
            else
            {
                // Climbs from the hit element through boxed parents to the nearest scroll view,
                // which alone takes the wheel. With nested views the inner one scrolls, even when
                // it is already at its end.
                for (var b = hit; b != null; b = b.Owner.Parent?.Get<UiBox>())
                {
                    var sv = b.Owner.Get<UiScrollView>();
                    if (sv == null) continue;
                    var d = -input.Get(Axis.MouseWheel) * sv.WheelStep;
                    sv.Offset += sv.Vertical ? new Vector2(0, d) : new Vector2(d, 0);
                    sv.Clamp();
                    break;
                }
            }
        }

        if (present && input.WentDown(Key.MouseLeft))
        {
            if (OpenDropdown != null)
            {
                // The row must be read before OpenDropdown is cleared, since DropdownRowAt returns
                // -1 without an open list.
                int row = DropdownRowAt(p);
                var dd = OpenDropdown;
                OpenDropdown = null;
                dd.Expanded = false;
                PointerTaken = true;
                if (row >= 0) { _engine.Ui.NotifyClick(null); dd.Value = dd.FirstVisibleRow + row; }
                // An open list is modal: a press anywhere closes it, and returning here keeps that
                // press from also reaching the control underneath.
                return;
            }
            if (hit != null)
            {
                PointerTaken = true;
                // May be null for a plain blocking image, yet PointerTaken is already set, so
                // gameplay still doesn't get the press.
                _pressed = Interactive(hit);
                _pressPoint = p;
                if (_pressed is UiButton b) b.Pressed = true;
                if (_pressed is UiSlider s) DragSlider(s, p);
                if (_pressed is UiScrollView sv) _pressOffset = sv.Offset;
            }
        }
        else if (_pressed != null && input.IsHeld(Key.MouseLeft))
        {
            // No hit test is made while holding, so a slider keeps following the pointer after it
            // leaves the slider's rectangle.
            if (_pressed is UiSlider s && s.IsLive) DragSlider(s, p);
            if (_pressed is UiScrollView sv && sv.IsLive)
            {
                var box = sv.Owner.Get<UiBox>()!;
                // Measured from the press point rather than the last frame, so clamping and
                // rounding don't build up. Dragging up 30 screen pixels at scale 1.5 adds 20 to
                // the offset; the 0.01 floor prevents division by zero.
                var delta = (_pressPoint - p) / MathF.Max(0.01f, box.PixelScale);
                sv.Offset = _pressOffset + new Vector2(sv.Horizontal ? delta.X : 0, sv.Vertical ? delta.Y : 0);
                sv.Clamp();
            }
        }
        else if (_pressed != null && (input.WentUp(Key.MouseLeft) || !input.IsHeld(Key.MouseLeft)))
        {
            var target = _pressed;
            // Cleared before any click runs, so the press is already over when a handler executes,
            // and an early return can't leave it stuck.
            _pressed = null;
            if (target is UiButton b) b.Pressed = false;
            var box = target.Owner.Get<UiBox>();
            // A click needs the release inside the same control's rectangle; sliding off before
            // letting go cancels it.
            bool still = box != null && box.Rect.Contains(p);
            if (!still || !target.IsLive) return;
            switch (target)
            {
                case UiButton btn: btn.Click(); break;
                case UiToggle tg: tg.Click(); break;
                case UiDropdown dd: ToggleDropdown(dd); break;
            }
        }
    }

    /// <summary>
    /// Controls are tried before scroll views, so a press on a button inside a scroll view becomes
    /// a click and does not drag the view.
    /// </summary>
    private static Component? Interactive(UiBox b)
    {
        var o = b.Owner;
        if (o.Get<UiButton>() is { } bt && bt.IsLive) return bt;
        if (o.Get<UiToggle>() is { } t && t.IsLive) return t;
        if (o.Get<UiSlider>() is { } s && s.IsLive && s.Interactable) return s;
        if (o.Get<UiDropdown>() is { } d && d.IsLive) return d;
        if (o.Get<UiScrollView>() is { } sv && sv.IsLive) return sv;
        // A blocking image inside a scroll view still scrolls it.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Get<UiScrollView>() is { } psv && psv.IsLive) return psv;
        return null;
    }

    /// <summary>
    /// Maps the pointer's place along the box to the value range: with X = 100, W = 200 and the
    /// pointer at 150, t is 0.25, so a range of 0 to 8 gives 2. Past either end the value stays at
    /// Min or Max.
    /// </summary>
    private static void DragSlider(UiSlider s, Vector2 p)
    {
        var r = s.Owner.Get<UiBox>()!.Rect;
        if (r.W <= 0) return;
        float t = Math.Clamp((p.X - r.X) / r.W, 0f, 1f);
        s.Value = s.Min + t * (s.Max - s.Min);
    }

    public void ToggleDropdown(UiDropdown dd)
    {
        if (!dd.IsLive || !dd.Interactable) return;
        if (OpenDropdown == dd) { dd.Expanded = false; OpenDropdown = null; return; }
        if (OpenDropdown != null) OpenDropdown.Expanded = false;
        dd.Expanded = true;
        // Opens with the chosen option near the middle: value 4 with 5 visible rows of 10 starts
        // at row 2. Near the ends it clamps, so value 1 starts at 0 and value 9 at 5.
        dd.FirstVisibleRow = Math.Clamp(dd.Value - dd.VisibleRows / 2, 0, Math.Max(0, dd.Options.Count - dd.VisibleRows));
        OpenDropdown = dd;
        NotifyClick(null);
    }

    // ---------------- keys ----------------

    private void HandleKeys()
    {
        var input = _engine.Input;
        // A click handler may call FindButton, which runs Layout and refills _draw; indexing
        // tolerates that, where a foreach would throw.
        for (int i = 0; i < _draw.Count; i++)
        {
            var b = _draw[i].Owner.Get<UiButton>();
            if (b != null && b.Shortcut != Key.None && b.IsLive && b.Interactable && input.WentDown(b.Shortcut)) b.Click();
        }
        // Shortcuts above still work while the cursor is captured; focus movement and confirming
        // do not.
        if (input.CursorCaptured) return;
        // Focus is dropped as soon as its button is disabled, hidden or covered, so Enter can't
        // press something under a modal page.
        if (Focus != null && (!Focus.IsLive || !Focus.Interactable || Focus.Owner.Get<UiBox>() is { } fb && !Reachable(fb))) Focus = null;
        Vector2 dir = Vector2.Zero;
        if (input.WentDown(Key.Down) || input.WentDown(Key.PadDown) || (input.WentDown(Key.Tab) && !input.IsHeld(Key.LeftShift))) dir = new(0, 1);
        else if (input.WentDown(Key.Up) || input.WentDown(Key.PadUp) || (input.WentDown(Key.Tab) && input.IsHeld(Key.LeftShift))) dir = new(0, -1);
        else if (input.WentDown(Key.Right) || input.WentDown(Key.PadRight)) dir = new(1, 0);
        else if (input.WentDown(Key.Left) || input.WentDown(Key.PadLeft)) dir = new(-1, 0);
        if (dir != Vector2.Zero) MoveFocus(dir);
        if (Focus != null && (input.WentDown(Key.Enter) || input.WentDown(Key.PadA))) Focus.Click();
    }

    /// <summary>
    /// A button the keyboard may reach: its centre is on screen and nothing drawn over it takes the
    /// pointer there (a modal page covers the page below it; a sliding page off screen is out of reach).
    /// </summary>
    private bool Reachable(UiBox box)
    {
        var c = box.Rect.Center;
        var screen = _engine.ScreenSize;
        if (c.X < 0 || c.Y < 0 || c.X > screen.X || c.Y > screen.Y) return false;
        // The hit may be a child drawn on the button, so its ancestors are checked too. A centre
        // clipped away by a scroll view isn't hit at all, which makes that button unreachable.
        for (var o = HitTest(c)?.Owner; o != null; o = o.Parent)
            if (o == box.Owner) return true;
        return false;
    }

    /// <summary>
    /// Picks the lowest-scoring reachable button in the given direction; when none qualifies the
    /// focus stays, with no wrap to the far side.
    /// </summary>
    private void MoveFocus(Vector2 dir)
    {
        UiButton? best = null;
        float bestScore = float.MaxValue;
        // Without a focus the search starts at the middle of the screen's width; for Down it
        // starts 1000 pixels above the top, so the upper buttons score best.
        var from = Focus?.Owner.Get<UiBox>()?.Rect.Center ?? new Vector2(_engine.ScreenSize.X / 2, -1000 * dir.Y);
        int topCanvas = int.MinValue;
        // Only canvases sharing the highest order that has a usable button take part, so focus
        // doesn't slip to a canvas below.
        foreach (var b in _draw) if (b.Owner.Get<UiButton>() is { IsLive: true, Interactable: true, Navigable: true } && b.Canvas != null) topCanvas = Math.Max(topCanvas, b.Canvas.Order);
        foreach (var box in _draw)
        {
            var b = box.Owner.Get<UiButton>();
            if (b == null || b == Focus || !b.IsLive || !b.Interactable || !b.Navigable || box.Canvas?.Order != topCanvas) continue;
            if (box.Rect.W <= 1 || box.Owner.Transform.LocalScale.X == 0 || !Reachable(box)) continue;
            var d = box.Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            // With a focus, a candidate must lie more than one pixel ahead, which rules out
            // buttons level with it or behind it.
            if (Focus != null && along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Sideways distance counts double, favouring buttons in line. Moving down from (640,
            // 300), one at (640, 400) scores 100 and beats a nearer one at (700, 360), which
            // scores 60 + 120 = 180.
            float score = MathF.Abs(along) + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focus = best;
    }

    // ---------------- scripted presses ----------------

    /// <summary>
    /// The shown, interactable button whose object name is <paramref name="name"/>, or which has an
    /// operation of that name (with that argument, when given).
    /// </summary>
    public UiButton? FindButton(string name, int? argument = null)
    {
        // A fresh layout lets scripts find buttons that were created or shown since the last
        // frame.
        Layout();
        UiButton? byOp = null;
        foreach (var box in _draw)
        {
            var b = box.Owner.Get<UiButton>();
            if (b == null || !b.IsLive || !b.Interactable) continue;
            if (argument == null && box.Owner.Name == name) return b;
            // Only remembered, not returned, because an object name match later in the list takes
            // precedence. When an argument is given, names are ignored and only operations count.
            if (byOp == null && b.HasOperation(name, argument)) byOp = b;
        }
        if (byOp != null) return byOp;
        // Buttons on objects without a layout box (rare) are found through the scene.
        var list = new List<UiButton>();
        // World canvas buttons are not in _draw either, so this search covers them as well. Here
        // the first match of either kind wins.
        _engine.FindComponents(list);
        foreach (var b in list)
        {
            if (!b.IsLive || !b.Interactable) continue;
            if ((argument == null && b.Owner.Name == name) || b.HasOperation(name, argument)) return b;
        }
        return null;
    }

    /// <summary>
    /// Matches by object name only and, unlike FindButton, doesn't check Interactable or run a
    /// layout.
    /// </summary>
    public UiDropdown? FindDropdown(string name)
    {
        var list = new List<UiDropdown>();
        _engine.FindComponents(list);
        foreach (var d in list) if (d.IsLive && d.Owner.Name == name) return d;
        return null;
    }

    /// <summary>
    /// When names repeat, the first live toggle in the scene search wins; it is returned even if
    /// hidden behind another page.
    /// </summary>
    public UiToggle? FindToggle(string name)
    {
        var list = new List<UiToggle>();
        _engine.FindComponents(list);
        foreach (var t in list) if (t.IsLive && t.Owner.Name == name) return t;
        return null;
    }
}
