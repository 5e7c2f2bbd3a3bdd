using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// Subtitles of spoken lines: when an ally answers an order, calls out a zombie or tells a joke, its
/// words show at the foot of the screen in the player's language for as long as the line lasts (at
/// least <see cref="MinSeconds"/>). Zombie taunts and groans have no words and show nothing. The
/// display setting turns them off.
/// </summary>
public sealed class Subtitles : Component
{
    /// <summary>Shortest time a line stays up, seconds of unscaled time.</summary>
    public const float MinSeconds = 2f;

    /// <summary>The clips that speak, and the term of what they say.</summary>
    public static readonly (string clip, string term)[] Lines =
    {
        (GameSounds.AllyFollow1, "On me!"),
        (GameSounds.AllyFollow2, "Let's go!"),
        (GameSounds.AllyStay1, "Holding."),
        (GameSounds.AllyStay2, "Staying here."),
        (GameSounds.AllyMove1, "Moving!"),
        (GameSounds.AllyMove2, "On it!"),
        (GameSounds.AllyAlerts[0], "Contact!"),
        (GameSounds.AllyAlerts[1], "Over there!"),
        (GameSounds.AllyJoke1, "Why don't zombies ever win a race? They always come in dead last. [laughs]"),
        (GameSounds.AllyJoke2, "I asked one for directions. He said: follow the brains. [laughs]"),
    };

    public SceneObject? panel;
    public UiText? line;
    private Action<string>? _onPlayed;
    private float _hideAt = float.NegativeInfinity;

    public override void OnEnabled()
    {
        _onPlayed ??= Played;
        Engine.Audio.Played += _onPlayed;
    }

    public override void OnDisabled()
    {
        if (_onPlayed != null) Engine.Audio.Played -= _onPlayed;
        panel?.SetActive(false);
        _hideAt = float.NegativeInfinity;
    }

    private void Played(string clip)
    {
        if (line == null) return;
        string? term = null;
        for (int i = 0; i < Lines.Length; i++) if (Lines[i].clip == clip) { term = Lines[i].term; break; }
        if (term == null) return;
        if (!(Comforts.Of(Engine)?.Current.Subtitles ?? DesktopSettings.Defaults.Subtitles)) return;
        line.SetTerm(term);
        panel?.SetActive(true);
        _hideAt = Clock.UnscaledTime + MathF.Max(MinSeconds, Engine.Audio.Catalog.LengthOf(clip) + 0.5f);
    }

    public override void OnFrame()
    {
        if (panel != null && panel.ActiveSelf && Clock.UnscaledTime >= _hideAt) panel.SetActive(false);
    }
}
