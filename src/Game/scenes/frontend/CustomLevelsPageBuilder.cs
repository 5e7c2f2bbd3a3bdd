/*
 * Builds the custom level list as a hidden page and puts a button on the level selection that
 * swaps the two. Attach creates the page root, has Build fill it with fixed rows and navigation,
 * and then adds the opening button. The rows start blank: CustomLevelsPage fills them when its
 * page is enabled, so this code only lays out widgets and binds them to that component's methods.
 */
using System.Numerics;
using ZombieSiege.Platform;


namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The Custom page beside the level selection and the level selection's button that opens it: a
/// list of the player's own level files, six to a page, with play buttons on the good ones.
/// </summary>
public static class CustomLevelsPageBuilder
{
    /// <summary>
    /// The page component pages by the length of its rows array, which comes from this: seven
    /// levels make two pages. The row spacing in Build must still fit above the page buttons.
    /// </summary>
    public const int Rows = 6;

    public static CustomLevelsPage Attach(SceneObject levelsPage, SceneObject loading)
    {
        var root = UiKit.Page(levelsPage.Parent ?? levelsPage, "CustomLevels", active: false);
        var page = Build(root, levelsPage, loading);
        FrontUi.Button(levelsPage, "Custom_Btn", "CUSTOM LEVELS", new Vector2(0, 300), new Vector2(300, 60), "OpenCustom", () =>
        {
            // Enabling the root is what runs the page's OnEnabled, which reads the level files and
            // shows the first page.
            levelsPage.SetActive(false);
            root.SetActive(true);
        }, ButtonKind.Secondary, 24);
        return page;
    }

    private static CustomLevelsPage Build(SceneObject root, SceneObject levelsPage, SceneObject loading)
    {
        // Created before the widgets because their buttons bind to its methods, but attached to
        // the root only at the end.
        var page = new CustomLevelsPage { levelSelectionPage = levelsPage, Loadingpage = loading };
        FrontUi.Title(root, "Title", "CUSTOM LEVELS", new Vector2(0, -280), 60);
        FrontUi.Text(root, "Hint", "Level files of your own go in the \"levels\" folder of the game's data folder.",
            new Vector2(0, -222), new Vector2(1000, 32), 20, UiTheme.TextDim);
        page.rows = new SceneObject[Rows];
        page.titles = new UiText[Rows];
        page.lines = new UiText[Rows];
        page.playButtons = new SceneObject[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // Y grows downward. Rows 62 high at steps of 72 leave gaps of 10, and the last,
            // centred at 200, ends at 231, above the page buttons.
            float y = -160 + i * 72;
            var row = page.rows[i] = UiKit.Panel(root, "Row" + (i + 1), new ColorRgba(20, 22, 26, 220), new Vector2(0, y), new Vector2(940, 62), shape: ImageShape.Rounded);
            row.Get<UiImage>()!.BlocksPointer = false;
            page.titles[i] = UiKit.Label(row, "Title", "", new Vector2(20, -12), new Vector2(700, 30), 24, ax: 0f, ay: 0.5f, align: TextAlign.Left);
            page.lines[i] = UiKit.Label(row, "Line", "", new Vector2(20, 14), new Vector2(740, 24), 17, ax: 0f, ay: 0.5f, align: TextAlign.Left, color: UiTheme.TextDim);
            // The position on the visible page, 0 to 5, not an index into Levels; PlayCustom adds
            // the page offset itself.
            int r = i;
            var play = FrontUi.Button(row, "Play_Btn", "PLAY", new Vector2(-16, 0), new Vector2(140, 46), nameof(CustomLevelsPage.PlayCustom), () => { }, fontSize: 24, ax: 1f, ay: 0.5f);
            // With the pivot on the right edge, the offset of -16 is the margin between button and
            // row edge.
            play.Owner.Get<UiBox>()!.Pivot = new Vector2(1f, 0.5f);
            // Drops the empty click action given above, leaving the binding that carries the row
            // number as the only one.
            play.Bindings.Clear();
            play.Bind(nameof(CustomLevelsPage.PlayCustom), r, page.PlayCustom);
            page.playButtons[i] = play.Owner;
        }
        page.emptyText = FrontUi.Text(root, "Empty", "No level files yet. Copy a career level's file there and change it.",
            new Vector2(0, -40), new Vector2(900, 40), 24, UiTheme.TextDim);
        page.pageText = FrontUi.Text(root, "PageNumber", "", new Vector2(0, 290), new Vector2(200, 30), 22, UiTheme.TextDim);
        page.prevbtn = FrontUi.Button(root, "PrevCustom_Btn", "‹", new Vector2(-150, 290), new Vector2(70, 54), nameof(CustomLevelsPage.PrevCustomPage), page.PrevCustomPage, ButtonKind.Ghost, 40).Owner;
        page.nextbtn = FrontUi.Button(root, "NextCustom_Btn", "›", new Vector2(150, 290), new Vector2(70, 54), nameof(CustomLevelsPage.NextCustomPage), page.NextCustomPage, ButtonKind.Ghost, 40).Owner;
        var back = FrontUi.Button(root, "Back_Btn", "‹ BACK", new Vector2(30, 30), new Vector2(170, 60), nameof(CustomLevelsPage.Back), page.Back, ButtonKind.Ghost, 26, 0f, 0f);
        FrontUi.BackOnEscape(root, back);
        // Added after the arrays are filled, since OnEnabled calls Show, which indexes all four of
        // them by row.
        root.Add(page);
        return page;
    }
}
