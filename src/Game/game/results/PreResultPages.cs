using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>Holds a won level on screen for 6 s, then opens the result page.</summary>
public class PreComplete_Hndlr : Component
{
    /// <summary>The result page.</summary>
    public SceneObject? CompletePage;

    public override void OnFirstRun() => CallLater("calling_Comp", 6f, calling_Comp);

    public void calling_Comp()
    {
        CompletePage?.SetActive(true);
        Owner.SetActive(false);
    }
}

/// <summary>Holds the player's death on screen for 6 s, then opens the failure page (the result page in survival).</summary>
public class PreFail_Hndlr : Component
{
    public SceneObject? FailPage;

    public override void OnFirstRun() => CallLater("calling_fail", 6f, calling_fail);

    public void calling_fail()
    {
        FailPage?.SetActive(true);
        Owner.SetActive(false);
    }
}
