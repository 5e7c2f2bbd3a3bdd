namespace ZombieSiege.Game.Sound;

/// <summary>How a gun's shot is made, as the gun data spells it: its length, seed and the layers of the blast.</summary>
public sealed class GunSoundData
{
    /// <summary>Seconds.</summary>
    public float Length { get; set; } = 0.5f;
    public int Seed { get; set; } = 11;
    /// <summary>Loudest sample of the finished clip, 0..1.</summary>
    public float Peak { get; set; } = 0.9f;
    /// <summary>A muffled puff with the slide's clack instead of a blast.</summary>
    public bool Silenced { get; set; }
    public ShotLayers Shot { get; set; } = new();
}

/// <summary>The layers of one shot and their weights (see <see cref="ShotRecipe"/>).</summary>
public sealed class ShotLayers
{
    public float Crack { get; set; } = 0.8f;
    public float BodyFrom { get; set; } = 8000f;
    public float BodyTo { get; set; } = 1000f;
    public float BodyTau { get; set; } = 0.04f;
    public float ThumpHz { get; set; } = 90f;
    public float Thump { get; set; } = 0.6f;
    public float Tail { get; set; } = 0.35f;
    public float TailTau { get; set; } = 0.16f;
    public float Drive { get; set; } = 2.5f;
    public float Action { get; set; }

    internal ShotRecipe Recipe => new(Crack, BodyFrom, BodyTo, BodyTau, ThumpHz, Thump, Tail, TailTau, Drive, Action);
}
