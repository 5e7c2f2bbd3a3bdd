using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>Releases a wave group held back at the start, 15 s in.</summary>
public class Wave1_Script : Component
{
    public SceneObject? Wave1_Hold;
    public override void OnFirstRun() => CallLater("Wave1", 15f, () => Wave1_Hold?.SetActive(true));
}

/// <summary>Releases a sub-wave group after its own delay.</summary>
public class SubWave_control : Component
{
    public SceneObject? SubWave;
    /// <summary>Seconds of game time after the first run.</summary>
    public float SubwaveTimel;
    public override void OnFirstRun() => CallLater("SubWave", SubwaveTimel, () => SubWave?.SetActive(true));
}

/// <summary>A tutorial hint that hides itself after <see cref="val"/> seconds and marks the tutorial done.</summary>
public class selfdead : Component
{
    public float val;

    public override void OnFirstRun()
    {
        if (Engine.Store.GetInt(StoreKeys.TutDone) == 1) Owner.SetActive(false);
        // Scheduled on the engine's side of this object: a hidden object still runs its delayed calls.
        CallLater("Done", val, () =>
        {
            Engine.Store.SetInt(StoreKeys.TutDone, 1);
            Owner.SetActive(false);
        });
    }
}

/// <summary>Hides its object 2 s after it first runs.</summary>
public class Self_Die : Component
{
    public override void OnFirstRun() => CallLater("Hide", 2f, () => Owner.SetActive(false));
}

/// <summary>The step-by-step tutorial page.</summary>
public class tutorialPage : Component
{
    public SceneObject? Text1, Text2, Text3, Text4, Text5;
    public SceneObject? finger1, finger2, finger3, finger4, finger5;
    public int i = 1;

    public override void OnFirstRun()
    {
        Engine.Store.SetInt(StoreKeys.TutDone, 1);
        if (Engine.Store.GetInt(StoreKeys.TutDone) == 1) HidePage();
    }

    private void HidePage()
    {
        foreach (var f in new[] { finger1, finger2, finger3, finger4, finger5 }) f?.SetActive(false);
        Owner.SetActive(false);
    }

    /// <summary>The page's OK button.</summary>
    public void OkBtn()
    {
        i++;
        switch (i)
        {
            case 2: Text1?.SetActive(false); Text2?.SetActive(true); finger1?.SetActive(false); finger2?.SetActive(true); break;
            case 3: Text3?.SetActive(true); Text2?.SetActive(false); finger2?.SetActive(false); finger3?.SetActive(true); break;
            case 4: Text3?.SetActive(false); Text4?.SetActive(true); finger3?.SetActive(false); finger4?.SetActive(true); break;
            case 5: Text5?.SetActive(true); Text4?.SetActive(false); finger4?.SetActive(false); finger5?.SetActive(true); break;
            case 6: Engine.Store.SetInt(StoreKeys.TutDone, 1); Owner.SetActive(false); break;
        }
    }
}

/// <summary>The HUD's grenade count.</summary>
public class GrenadeCount_Check : Component
{
    public SceneObject? GrenadeWeapon;
    public UiText? thistext;
    public int count;
    private ActiveWeapon? _weapon;

    public override void OnFirstRun() => _weapon = GrenadeWeapon?.Get<ActiveWeapon>();

    public override void OnFrame()
    {
        if (_weapon == null) return;
        count = _weapon.ammo;
        thistext?.SetNumber(count);
    }
}

/// <summary>A thrown grenade's fuse: past the fuse time it hurts its own explosive enough to set it off.</summary>
public class GrenadeObject : Component
{
    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuseTimeAmt = 3f;
    public float startTime;
    private Explosive? _explosive;

    public override void OnFirstRun() => _explosive = Owner.Get<Explosive>();
    public override void OnEnabled() => startTime = Now;

    public override void OnFrame()
    {
        if (_explosive == null || Now <= startTime + fuseTimeAmt) return;
        _explosive.ApplyDamage(_explosive.hitPoints + 1f);
    }
}

/// <summary>The health bar over an enemy: follows its hit points, faces the camera, goes at death.</summary>
public class CharacterDamageHealthbar : Component, IReusable
{
    public SceneObject? canvas;
    public UiSlider? slider;
    private NpcHealth? _health;
    private bool _off;
    private int _colorsShown = -1;
    private Frontend.Comforts? _comforts;

    public void ResetForReuse()
    {
        canvas = null; slider = null; _health = null; _off = false; _colorsShown = -1; _comforts = null;
    }

    public override void OnFirstRun()
    {
        if (canvas == null)
            foreach (var c in Transform.Children)
                if (c.Owner.Get<UiCanvas>() != null) { canvas = c.Owner; break; }
        if (slider == null && canvas != null) slider = canvas.GetInChildren<UiSlider>(true);
        _health = Owner.Get<NpcHealth>();
        if (slider != null && _health != null) slider.Max = _health.hitPoints;
        slider?.Set(slider.Max, false);
    }

    public override void OnFrame()
    {
        if (_off || slider == null || _health == null) return;
        slider.Set(_health.hitPoints, false);
        var comforts = _comforts ??= Frontend.Comforts.Of(Engine);
        if (comforts != null && comforts.Version != _colorsShown)
        {
            _colorsShown = comforts.Version;
            slider.FillColor = Frontend.Accessibility.HealthBoard(comforts.Current.HealthColors, ally: Owner.Get<AI>() is { factionNum: 1 });
        }
        var cam = CameraView.Main(Engine);
        if (canvas == null || cam == null) return;
        canvas.Transform.Rotation = cam.Transform.Rotation;
        if (slider.Value <= 0f)
        {
            canvas.SetActive(false);
            _off = true;
        }
    }
}

/// <summary>Paints its image red when its button is pressed.</summary>
public class dumscript : Component
{
    public SceneObject? dddd;
    public void OnPress()
    {
        var img = dddd?.Get<UiImage>();
        if (img != null) img.Color = new ColorRgba(255, 0, 0);
    }
}
