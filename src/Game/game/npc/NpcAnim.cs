namespace ZombieSiege.Game.Play;

/// <summary>The animator parameters an NPC sets and its figure poses from.</summary>
public static class NpcAnim
{
    /// <summary>The integer parameter that holds one of the states below.</summary>
    public const string StateParam = "AnimState";
    /// <summary>The trigger fired when a blow starts.</summary>
    public const string AttackTrigger = "Attack";

    public const int Idle = 0, Walk = 1, Run = 2, Attack = 3;
}
