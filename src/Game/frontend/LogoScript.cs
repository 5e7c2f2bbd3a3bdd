using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A logo screen that moves on to the menu after a fixed wait.</summary>
public partial class LogoScript : Component
{
    public override void OnFirstRun() => StartRoutine(LoadLaunchScene(), nameof(LoadLaunchScene));

    private IEnumerator<Wait> LoadLaunchScene()
    {
        yield return Wait.ForSeconds(10f);
        Engine.LoadScene(SceneNames.Menu);
    }
}
