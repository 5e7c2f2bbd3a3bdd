using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>NPCs find the player as the one the main camera follows; a scene without that camera falls back to the "Player" tag.</summary>
public sealed class MainCameraPlayer : IPlayerFinder
{
    public static readonly MainCameraPlayer Instance = new();

    public SceneObject? FindPlayer(Engine engine) => CameraView.Main(engine)?.Owner.GetInParent<CameraControl>()?.playerObj;

    /// <summary>Puts the finder in the engine's services unless the host put one there.</summary>
    public static void EnsureIn(Engine engine)
    {
        if (!engine.Services.TryGet(out IPlayerFinder _)) engine.Services.Set<IPlayerFinder>(Instance);
    }
}
