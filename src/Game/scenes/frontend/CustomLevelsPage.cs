using System.Globalization;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The "Custom" page of the level selection: the player's own level files, a page of rows at a time.
/// A good file shows its title and best time and can be played; a broken one shows its first problem.
/// The folder is read again each time the page opens, so a file saved meanwhile shows up.
/// </summary>
public sealed class CustomLevelsPage : Component
{
    public SceneObject? levelSelectionPage;
    public SceneObject? Loadingpage;
    /// <summary>Fixed rows, filled from the list: the row, its title, its second line, its play button.</summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();
    public UiText[] titles = Array.Empty<UiText>();
    public UiText[] lines = Array.Empty<UiText>();
    public SceneObject[] playButtons = Array.Empty<SceneObject>();
    public UiText? emptyText;
    public UiText? pageText;
    public SceneObject? prevbtn, nextbtn;

    /// <summary>The files as last read, by name.</summary>
    public readonly List<CustomLevel> Levels = new();
    public int page;
    private HeldSceneLoad? _exit;
    private HeldSceneLoad Exit => _exit ??= new HeldSceneLoad(this);

    public override void OnEnabled()
    {
        Levels.Clear();
        var dir = Engine.Services.Get<RunOptions>()?.DataDir;
        if (!string.IsNullOrEmpty(dir)) Levels.AddRange(CustomLevels.List(dir, ContentLibrary.Default(Engine.Log), Engine.Log));
        page = 0;
        Show();
    }

    private int Pages => Math.Max(1, (Levels.Count + rows.Length - 1) / Math.Max(1, rows.Length));

    private void Show()
    {
        page = Math.Clamp(page, 0, Pages - 1);
        for (int i = 0; i < rows.Length; i++)
        {
            int at = page * rows.Length + i;
            bool used = at < Levels.Count;
            rows[i].SetActive(used);
            if (!used) continue;
            var l = Levels[at];
            // A player's level is shown by its own title and file name.
            titles[i].Text = l.Title;
            titles[i].IsName = true;
            titles[i].Color = l.Playable ? UiTheme.Text : UiTheme.TextDim;
            if (l.Playable) BestTime(lines[i], l);
            else { lines[i].Text = l.Name + ".json: " + l.Problem; lines[i].IsName = true; }
            lines[i].Color = l.Playable ? UiTheme.TextDim : UiTheme.Accent;
            playButtons[i].SetActive(l.Playable);
        }
        emptyText?.Owner.SetActive(Levels.Count == 0);
        if (pageText != null) pageText.Text = Pages > 1 ? (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture) : "";
        prevbtn?.SetActive(page > 0);
        nextbtn?.SetActive(page < Pages - 1);
    }

    private void BestTime(UiText line, CustomLevel l)
    {
        int best = Engine.Store.GetInt(CustomLevels.BestTimeKey(l.Name), -1);
        if (best < 0) line.SetTerm("{0}.json · no best time yet", l.Name);
        else line.SetTerm("{0}.json · best {1}", l.Name,
            (best / 60).ToString(CultureInfo.InvariantCulture) + ":" + (best % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Plays the row's level (its position on the page shown, from 0).</summary>
    public void PlayCustom(int row)
    {
        int at = page * rows.Length + row;
        if (Exit.Pending || row < 0 || row >= rows.Length || at >= Levels.Count || !Levels[at].Playable) return;
        Exit.Begin();
        CustomLevelChoice.Set(Engine, Levels[at]);
        Loadingpage?.SetActive(true);
        Exit.Load(CustomLevels.SceneName, 1f);
        ScreenAds.Click();
    }

    public void NextCustomPage() { page++; Show(); }
    public void PrevCustomPage() { page--; Show(); }

    public void Back()
    {
        if (Exit.Pending) return;
        levelSelectionPage?.SetActive(true);
        Owner.SetActive(false);
    }
}
