using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>For builds that also renew a spent copy: take from its parts when there are any, else make new.</summary>
public static class CopyBuild
{
    public static SceneObject ObjectOrNew(this CopyParts? parts, string name, SceneObject parent) =>
        parts != null ? parts.Object(name, parent) : parent.Engine.Create(name, parent);

    public static T AddOrNew<T>(this CopyParts? parts, SceneObject on) where T : Component, new() =>
        parts != null ? parts.Add<T>(on) : on.Add(new T());
}
