using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// A trigger volume as a sphere around its object: when the rider comes within <see cref="Radius"/>,
/// every component of the rider hears it once (as a physics trigger would report the entry); it can
/// fire again after the rider has left.
/// </summary>
public sealed class DistanceTrigger : Component
{
    /// <summary>World units.</summary>
    public float Radius = 2f;
    public SceneObject? Rider;
    private bool _inside;

    public override void OnFrame()
    {
        if (Rider == null || Rider.IsGone) return;
        bool inside = (Rider.Transform.Position - Transform.Position).LengthSquared() <= Radius * Radius;
        if (inside && !_inside)
        {
            var comps = Rider.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsLive) comps[i].OnTriggerEntered(Owner);
        }
        _inside = inside;
    }
}
