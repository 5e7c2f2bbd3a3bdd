using System.Globalization;
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// Keeps the survival scene going: an easy wave right after the start, a random wave every 28 s
/// (never the same one twice in a row), and a boss each time the kill count passes another hundred.
/// The run ends only with the player's death.
/// </summary>
public class Survival_Contrller : Component
{
    public static readonly Vector3 BossPoint = new(30f, 0.5f, 37f);

    public Template[] easywaves = Array.Empty<Template>();
    public Template[] Waves = Array.Empty<Template>();
    /// <summary>Entries 1, 2 and 3 are spawned; a pick of 0 spawns none.</summary>
    public Template[] BossZombies = Array.Empty<Template>();

    public int EasyRandomNum;
    public int randomNum;
    public int randomNum_;
    public int randomNum1;
    public int randomNum_1;
    /// <summary>Kill count at which the next boss is due.</summary>
    public int deadcount_range = 100;

    public override void OnCreated() => Engine.Store.SetInt(StoreKeys.SurvivalMode, 1);

    public override void OnFirstRun()
    {
        CallLater("Easy_WaveContro", 0.5f, Easy_WaveContro);
        CallRepeating("WaveContro", 30f, 28f, WaveContro);
    }

    private int Pick(int length) => Engine.Random.Range(0, length);

    // Stops new groups once the result page shows.
    private bool ResultShown => Engine.Find(completePage.PageName) != null;

    public void Easy_WaveContro()
    {
        EasyRandomNum = Pick(easywaves.Length);
        if (ResultShown) return;
        Spawn(easywaves, EasyRandomNum, Vector3.Zero);
    }

    public void WaveContro()
    {
        randomNum = Pick(Waves.Length);
        LogPick(randomNum);
        if (randomNum == randomNum_)
        {
            randomNum = randomNum == 0 ? 1 : randomNum - 1;
            LogPick(randomNum);
        }
        if (!ResultShown) Spawn(Waves, randomNum, Vector3.Zero);
        randomNum_ = randomNum;
    }

    public override void OnFrame()
    {
        // Due once the count reaches the window, however far one frame's kills (a grenade) carry it past.
        if (ShooterKit.KillCounter < deadcount_range) return;
        deadcount_range += 100;
        BossZobies_Handlr();
    }

    public void BossZobies_Handlr()
    {
        Log("vachindhi");
        randomNum1 = Pick(BossZombies.Length);
        if (randomNum1 == randomNum_1) randomNum1 = randomNum1 == 0 ? 1 : randomNum1 - 1;
        if (randomNum1 >= 1 && randomNum1 <= 3) Spawn(BossZombies, randomNum1, BossPoint);
        randomNum_1 = randomNum1;
        Log("vachindhi");
    }

    private void LogPick(int n) => Log("randomNum" + n.ToString(CultureInfo.InvariantCulture));

    // The repeat rule can step past the end of a short list (a single wave: 0 becomes 1); that time spawns nothing.
    private void Spawn(Template[] list, int index, Vector3 at)
    {
        if (index < 0 || index >= list.Length)
        {
            Engine.Log.Warn("survival: no template at index " + index.ToString(CultureInfo.InvariantCulture) + " of " + list.Length.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Engine.Instantiate(list[index], at, Quaternion.Identity);
    }
}
