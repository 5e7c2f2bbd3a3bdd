using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// A number label that runs up (or down) to its value instead of jumping, on unscaled time so it moves
/// on a frozen game too. The text is rebuilt only on frames where the shown number changes.
/// </summary>
public sealed class CountUpNumber
{
    private readonly UiText? _label;
    private readonly string _prefix;
    private long _from, _to;
    private float _start;
    private int _shown;
    private bool _hasShown;

    public CountUpNumber(UiText? label, string prefix = "")
    {
        _label = label;
        _prefix = prefix;
    }

    /// <summary>Seconds a change takes to run through; 0 shows it at once.</summary>
    public float Seconds = 1f;

    /// <summary>The value it is running to.</summary>
    public int Target => (int)_to;

    /// <summary>Shows <paramref name="value"/> at once.</summary>
    public void Jump(int value)
    {
        _from = _to = value;
        Write(value);
    }

    /// <summary>Runs from the number shown now to <paramref name="value"/>.</summary>
    public void RunTo(int value, float now)
    {
        if (_hasShown && value == _to) return;
        _from = _hasShown ? _shown : 0;
        _to = value;
        _start = now;
        if (Seconds <= 0f) Write(value);
    }

    public void Update(float now)
    {
        if (!_hasShown || _shown != _to)
        {
            float t = Seconds <= 0f ? 1f : Math.Clamp((now - _start) / Seconds, 0f, 1f);
            // Eases out: big numbers slow down as they land.
            double e = 1.0 - (1.0 - t) * (1.0 - t);
            Write(t >= 1f ? (int)_to : (int)(_from + (long)Math.Round((_to - _from) * e)));
        }
    }

    private void Write(int value)
    {
        if (_hasShown && value == _shown) return;
        _hasShown = true;
        _shown = value;
        if (_label == null) return;
        // The style is read once per number shown, so every step of a run is grouped the same way.
        var style = _label.Owner?.Engine.Services.Get<Localization>()?.Numbers ?? NumberStyle.Plain;
        Span<char> buf = stackalloc char[32];
        var digits = style.Write(value, buf);
        _label.Text = _prefix.Length == 0 ? new string(digits) : string.Concat(_prefix.AsSpan(), digits);
    }
}
