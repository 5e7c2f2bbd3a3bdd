/*
 * Shows the career levels on two sliding pages and leads from a chosen level to the weapon screen.
 * The stored unlock count decides which locks vanish and which page opens first; after that the
 * arrow buttons change the page index and the frame update glides both pages toward their targets.
 * A level button stores its number, then either loads the weapon screen or first shows a notice
 * about a missing gun. The static gun number carries that notice over to the weapon screen.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The career level page: two sliding pages of level buttons, locks, the marker, gun notices.</summary>
public partial class LevelSelection : Component
{
    public static LevelSelection? insti;

    public int UnlockedLevels;
    public SceneObject[] Levels = Array.Empty<SceneObject>();
    public SceneObject[] LevelLocks = Array.Empty<SceneObject>();
    public SceneObject? flashIcon;
    /// <summary>Page shown: 0 first, 1 second.</summary>
    public int index;
    public SceneObject? LevelSetup1;
    public SceneObject? LevelSetup2;
    public SceneObject? LeftTarget;
    public SceneObject? centertarget;
    public SceneObject? rightTarget;
    public SceneObject? nextbtn;
    public SceneObject? prevbtn;
    public SceneObject? MenuObj;
    public SceneObject? Loadingpage;
    public SceneObject? gunPage;

    public override void OnEnabled()
    {
        ScreenAds.HideOurAppBottomBanner();
        ScreenAds.HideBanner();
        insti = this;
    }

    public override void OnFirstRun()
    {
        index = 0;
        // Buttons grow from nothing to the scale they have in the layout.
        foreach (var level in Levels)
            Tween.ScaleFrom(level, new TweenArgs { scale = Vector3.Zero, delay = 0.2f, speed = 0.8f, easetype = EaseType.easeOutElastic });
        UnlockedLevels = Engine.Store.GetInt(StoreKeys.LevelsUnlocked, 0);
        UnlockLevels();
        // With 15 levels unlocked the first page stays; from 16 on the second page opens, and the
        // arrows are switched to match the index.
        if (UnlockedLevels >= 16)
        {
            index = 1;
            prevbtn?.SetActive(true);
            nextbtn?.SetActive(false);
        }
    }

    public void UnlockLevels()
    {
        UnlockedLevels = Engine.Store.GetInt(StoreKeys.LevelsUnlocked, 0);
        // Lock j belongs to level j + 1, so a count of 3 opens indexes 0 to 2. Locks are only
        // removed here, never put back.
        for (int j = 0; j < LevelLocks.Length; j++)
        {
            if (j >= UnlockedLevels) continue;
            LevelLocks[j].SetActive(false);
            if (j >= Levels.Length) continue;
            var button = Levels[j].Get<UiButton>();
            if (button != null) button.Interactable = true;
            if (flashIcon == null) continue;
            // Each unlocked button takes the marker from the one before, so it ends on the highest
            // unlocked level that has a button.
            flashIcon.Transform.SetParent(Levels[j].Transform, keepWorld: false);
            flashIcon.Transform.LocalPosition = new Vector3(8, -9, 0);
            flashIcon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            // The layout is y-down: the same offset, right and below the button's centre.
            if (flashIcon.Get<UiBox>() is { } box) box.Position = new Vector2(8, 9);
        }
    }

    /// <summary>The one career level whose button opens the weapon screen without the loading overlay.</summary>
    public const int LevelWithoutLoadingPage = 6;

    /// <summary>The gun a level needs (2 or 3), or 0.</summary>
    public static int GunNeeded(int level) => level switch { 5 or 7 => 2, 10 => 3, _ => 0 };

    /// <summary>
    /// The level is stored before any check, because the weapon screen reads it back from the store
    /// when play starts.
    /// </summary>
    public void LevelBtn(int num)
    {
        Log(num.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Store.SetInt(StoreKeys.SelectedLevel, num);
        selectedLevel = num;
        // Clears an earlier notice; at 0 the weapon screen opens on the stored gun instead.
        gunTounlock = 0;
        if (num < 1 || num > SceneNames.CareerLevels)
        {
            ScreenAds.Click();
            return;
        }
        int gun = GunNeeded(num);
        // Level 5 without gun 2 sets gunTounlock to 2 and stops at the notice; HideGunpage then
        // continues the load, and the weapon screen opens on gun 2.
        if (gun != 0 && Engine.Store.GetInt(StoreKeys.GunUnlocked(gun), 0) != 1)
        {
            gunTounlock = gun;
            Loadingpage?.SetActive(false);
            gunPage?.SetActive(true);
            ScreenAds.Click();
            return;
        }
        if (num != LevelWithoutLoadingPage) Loadingpage?.SetActive(true);
        LoadGunSelection();
        ScreenAds.Click();
    }

    public void HideGunpage()
    {
        gunPage?.SetActive(false);
        Loadingpage?.SetActive(true);
        LoadGunSelection();
    }

    public void Backbtn()
    {
        MenuObj?.SetActive(true);
        Owner.SetActive(false);
        ScreenAds.Click();
    }

    /// <summary>
    /// Hiding the arrow just used keeps index within 0 and 1, the only values OnFrame moves pages
    /// for.
    /// </summary>
    public void LeftBtn()
    {
        Log("leftbtn");
        index -= 1;
        prevbtn?.SetActive(false);
        nextbtn?.SetActive(true);
    }

    public void RightBtn()
    {
        index += 1;
        prevbtn?.SetActive(true);
        nextbtn?.SetActive(false);
    }

    public override void OnFrame()
    {
        // The share of the remaining way covered this frame: 0.05 at 60 frames a second. The cap
        // of 1 stops a frame longer than a third of a second from overshooting.
        float w = Math.Min(1f, 3f * Dt);
        if (index == 0) { Glide(LevelSetup1, centertarget, w); Glide(LevelSetup2, rightTarget, w); }
        else if (index == 1) { Glide(LevelSetup1, LeftTarget, w); Glide(LevelSetup2, centertarget, w); }
    }

    private static void Glide(SceneObject? obj, SceneObject? target, float w)
    {
        if (obj == null || target == null) return;
        var box = obj.Get<UiBox>();
        var goal = target.Get<UiBox>();
        // Layout boxes move by their own position; without a box on both sides the transforms are
        // moved instead.
        if (box != null && goal != null) box.Position = Vector2.Lerp(box.Position, goal.Position, w);
        else obj.Transform.Position = Vector3.Lerp(obj.Transform.Position, target.Transform.Position, w);
    }

    private HeldSceneLoad? _exit;

    private void LoadGunSelection() => (_exit ??= new HeldSceneLoad(this)).Start(SceneNames.GunSelection, 1f);
}
