using CodeBase.Types;

namespace CodeBase.Combat;

/// <summary>One generation of a divider's offspring, for the boss fight's health total: which kind and how many.</summary>
public class DividerForCalculateHpData
{
    public StationZombieType StationZombieType;
    public int Amount;
}
