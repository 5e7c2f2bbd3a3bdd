using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The prize pop-up: pops its content in and closes itself 3 s after it was shown.</summary>
public partial class rewardPanel : Component
{
    public override void OnEnabled()
    {
        if (Transform.ChildCount > 0)
            Tween.ScaleFrom(Transform.GetChild(0).Owner, new TweenArgs { scale = Vector3.Zero, delay = 0.2f, speed = 0.8f, easetype = EaseType.easeOutElastic });
        CallLater(nameof(DeActivate), 3f, DeActivate);
    }

    // A pop-up closed early must not be closed again by its old timer when shown anew.
    public override void OnDisabled() => CancelCall(nameof(DeActivate));

    public void DeActivate() => Owner.SetActive(false);
}
