using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// What the pause page adds for a desktop player: settings and Controls &amp; Display over the frozen
/// level, the way out to the desktop, and the bindings in use. Each time the page opens it shows its
/// own menu, never a page left open underneath, and the bindings as they are now.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? menuPanel;
    /// <summary>Pages that replace the menu panel while the level stays paused.</summary>
    public SceneObject?[] subPages = Array.Empty<SceneObject?>();
    public UiText[] bindingNames = Array.Empty<UiText>();
    public UiText[] bindingKeys = Array.Empty<UiText>();
    public UiText[] bindingPads = Array.Empty<UiText>();

    /// <summary>The rows of the list: a caption and the actions whose keys it shows.</summary>
    public static readonly (string caption, PlayerAction[] actions)[] Rows =
    {
        ("Move", new[] { PlayerAction.MoveForward, PlayerAction.MoveLeft, PlayerAction.MoveBack, PlayerAction.MoveRight }),
        ("Fire", new[] { PlayerAction.Fire }),
        ("Aim", new[] { PlayerAction.Aim }),
        ("Reload", new[] { PlayerAction.Reload }),
        ("Jump", new[] { PlayerAction.Jump }),
        ("Crouch", new[] { PlayerAction.Crouch }),
        ("Sprint", new[] { PlayerAction.Sprint }),
        ("Throw grenade", new[] { PlayerAction.Grenade }),
        ("Use", new[] { PlayerAction.Use }),
        ("Camera view", new[] { PlayerAction.CameraToggle }),
    };

    public override void OnEnabled()
    {
        foreach (var p in subPages) p?.SetActive(false);
        menuPanel?.SetActive(true);
        ShowBindings();
    }

    public void ShowBindings()
    {
        var b = ControlScheme.For(Engine).Bindings;
        for (int i = 0; i < Rows.Length && i < bindingKeys.Length; i++)
        {
            var (caption, actions) = Rows[i];
            bindingNames[i].SetTerm(caption);
            // Keys are named as their caps are printed, in every language.
            bindingKeys[i].Text = Keys(actions, a => b.KeyOf(a));
            bindingKeys[i].IsName = true;
            if (actions.Length > 1) bindingPads[i].SetTerm("Left stick");
            else { bindingPads[i].Text = BindingNames.Key(b.PadOf(actions[0])); bindingPads[i].IsName = true; }
        }
    }

    private static string Keys(PlayerAction[] actions, Func<PlayerAction, Key> of)
    {
        var names = new string[actions.Length];
        for (int i = 0; i < actions.Length; i++) names[i] = BindingNames.Key(of(actions[i]));
        return string.Join(' ', names);
    }

    /// <summary>Opens one of <see cref="subPages"/> in place of the menu.</summary>
    public void Open(SceneObject page)
    {
        menuPanel?.SetActive(false);
        page.SetActive(true);
        ScreenAds.Click();
    }

    /// <summary>Saves and leaves the game; the host ends the run at the end of this frame.</summary>
    public void QuitToDesktop()
    {
        Engine.Log.Info("Quit to desktop from the pause page");
        Engine.Store.Flush();
        Engine.Quit();
    }
}
