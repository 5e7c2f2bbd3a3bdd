using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// Applies the stored music and sound switches to a scene's sources when it first runs. The host
/// plays the button click on every press; the sound switch mutes it (and the other effects) too.
/// </summary>
public partial class audiocontrol : Component
{
    public AudioSource? btnsnd;
    public AudioSource? BgM;
    public AudioSource? compSource;

    public override void OnFirstRun()
    {
        var store = Engine.Store;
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
            if (store.GetInt(StoreKeys.BtnSound, 0) != 0)
            {
                btnsnd.SetVolume(0);
                btnsnd.Enabled = false;
                Engine.Audio.ListenerVolume = 0;
                Engine.Audio.SoundMuted = true;
            }
            else
            {
                btnsnd.SetVolume(1);
                btnsnd.Enabled = true;
                Engine.Audio.ListenerVolume = 0.75f;
                Engine.Audio.SoundMuted = false;
            }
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
