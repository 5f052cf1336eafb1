using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>What a freeze changed on one enemy, to put back afterwards.</summary>
public sealed class ZombieBeforeFreezeData
{
    public Enemy? Enemy;
    public float AnimatorSpeed;
    public float AgentSpeed;
    public Color DefalutColor;
}

/// <summary>What a freeze changed on the player, to put back afterwards.</summary>
public sealed class PlayerBeforeFreezeData
{
    public float DefaultMoveSpeed;
    public Color DefaultColor;
}
