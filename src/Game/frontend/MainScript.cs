/*
 * Picks the page from two static flags that other screens set before loading the menu; the
 * survival flag wins when both are set.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>Start-up of the "Menu" scene: shows exactly one of its three pages.</summary>
public partial class MainScript : Component
{
    public SceneObject? mainMenuPage;
    public SceneObject? modeSelectionPage;
    public SceneObject? levelSelectionPage;

    public override void OnEnabled()
    {
        var chosen = isFromSurvival ? modeSelectionPage : isCompletePage ? levelSelectionPage : mainMenuPage;
        foreach (var page in new[] { mainMenuPage, modeSelectionPage, levelSelectionPage })
            page?.SetActive(page == chosen);
        // Cleared once used, so the next menu load opens the main page unless a flag is set again.
        isFromSurvival = false;
        isCompletePage = false;
    }
}
