using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>Pops its object in each time it is shown.</summary>
public partial class Set_Tween : Component
{
    /// <summary>Seconds before the pop-in starts.</summary>
    public float delay;

    public override void OnEnabled() =>
        Tween.ScaleFrom(Owner, new TweenArgs { scale = Vector3.Zero, delay = delay, speed = 0.8f, easetype = EaseType.easeOutElastic });
}

/// <summary>Pops its object in once, when it first runs.</summary>
public partial class scalingBG : Component
{
    public override void OnFirstRun() =>
        Tween.ScaleFrom(Owner, new TweenArgs { scale = Vector3.Zero, delay = 0.8f, speed = 1.5f, easetype = EaseType.easeOutElastic });
}

/// <summary>Turns its object about its local z axis, degrees per frame.</summary>
public partial class rotate_ : Component
{
    public float speed;

    public override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * MathF.PI / 180f), Transform.LocalRotation);
}

/// <summary>Turns its object about its local y axis, degrees per frame.</summary>
public partial class Auto_rotate : Component
{
    public float y_axis = 1f;

    public override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, y_axis * MathF.PI / 180f), Transform.LocalRotation);
}

public enum RotationSpace { Self, World }

/// <summary>Turns its object at a steady rate, degrees per second about x, y and z.</summary>
public partial class Jun_RotateObject : Component
{
    public Vector3 rotateSpeed;
    public RotationSpace space = RotationSpace.Self;

    public override void OnFrame()
    {
        var step = Rotation3.Euler(rotateSpeed * Dt);
        var t = Transform;
        if (space == RotationSpace.Self) t.LocalRotation = Quaternion.Concatenate(step, t.LocalRotation);
        else t.Rotation = Quaternion.Concatenate(t.Rotation, step);
    }
}

/// <summary>Fills a scroll list with 19 copies of a template and scrolls it to the right end.</summary>
public partial class ScrollScript : Component
{
    public const int Count = 19;

    public UiScrollView? scrollView;
    public SceneObject? scrollContent;
    /// <summary>Builds one copy of the template under the given parent, keeping its local placement.</summary>
    public Func<SceneObject, SceneObject>? scrollItemPrefab;

    public override void OnFirstRun()
    {
        if (scrollContent != null && scrollItemPrefab != null)
            for (int i = 0; i < Count; i++) scrollItemPrefab(scrollContent);
        if (scrollView == null) return;
        // Horizontal position 1: the right end of the content.
        var view = scrollView.Owner.Get<UiBox>();
        var content = scrollView.Content?.Get<UiBox>();
        if (view != null && content != null)
            scrollView.Offset = new Vector2(MathF.Max(0, content.Size.X - view.Size.X), scrollView.Offset.Y);
        scrollView.Clamp();
    }
}

/// <summary>Sets its own object's visibility when it first runs.</summary>
public partial class setActiveOnAwake : Component
{
    public bool active;

    public override void OnFirstRun() => Owner.SetActive(active);
}

/// <summary>The OK button of an information pop-up.</summary>
public partial class Load_Info : Component
{
    public void Ok_Btn() => Owner.SetActive(false);
}
