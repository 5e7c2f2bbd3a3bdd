using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// Applies the stored music and sound switches to a scene's sources when it first runs, and plays
/// the button click and the screens' other effects through its effect source, so the sound switch
/// silences them at once.
/// </summary>
public partial class audiocontrol : Component
{
    public const string ClickClip = FrontendSounds.Click;

    /// <summary>The audio control of the scene shown now.</summary>
    public static audiocontrol? current;

    public AudioSource? btnsnd;
    public AudioSource? BgM;
    public AudioSource? compSource;

    public override void OnEnabled()
    {
        current = this;
        Engine.Ui.Clicked += PlayClick;
    }

    public override void OnDisabled()
    {
        Engine.Ui.Clicked -= PlayClick;
        if (current == this) current = null;
    }

    private void PlayClick(UiButton? button)
    {
        if (button != null && !button.ClickSound) return;
        btnsnd?.PlayOneShot(ClickClip);
    }

    /// <summary>An interface effect through the scene's effect source (silent when the sound switch is off).</summary>
    public static void PlayEffect(Engine engine, string clip, float volume = 1f)
    {
        var c = current;
        if (c != null && c.IsLive && c.Engine == engine) c.btnsnd?.PlayOneShot(clip, volume);
    }

    public override void OnFirstRun()
    {
        var store = Engine.Store;
        Engine.Audio.SoundMuted = store.GetInt(StoreKeys.BtnSound, 0) != 0;
        if (BgM != null)
        {
            if (store.GetInt(StoreKeys.Music, 0) != 0)
            {
                BgM.SetVolume(0);
                BgM.Enabled = false;
            }
            else BgM.Enabled = true;
        }
        if (btnsnd != null)
        {
            // The sound switch mutes the effects only; a listener at 0 would silence the music too.
            bool off = store.GetInt(StoreKeys.BtnSound, 0) != 0;
            btnsnd.SetVolume(off ? 0 : 1);
            btnsnd.Enabled = !off;
            Engine.Audio.ListenerVolume = 0.75f;
        }
    }

    public void PlayIsComplete()
    {
        if (compSource == null) return;
        if (Engine.Store.GetInt(StoreKeys.Music, 0) != 0)
        {
            compSource.SetVolume(0);
            compSource.Enabled = false;
        }
        else
        {
            compSource.SetVolume(1);
            compSource.Enabled = true;
        }
        if (BgM != null)
        {
            BgM.SetVolume(0);
            BgM.Enabled = false;
        }
    }
}
