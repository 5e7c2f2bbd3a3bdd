using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A second exit confirmation: quits, or reloads the menu.</summary>
public partial class ExitScript : Component
{
    public void exitYes()
    {
        FrontServices.EngineEvent(Engine, "Quit_Click");
        Engine.Quit();
    }

    public void exitNo() => Engine.LoadScene(SceneNames.Menu);
}
