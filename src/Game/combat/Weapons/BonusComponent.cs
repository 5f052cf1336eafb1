/*
 * Plain data holder: four public numbers with no change notification, so a reader sees a new value
 * only by reading the field again.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The current skin's bonuses, on the character's root.</summary>
public class BonusComponent : Component
{
    public float BonusDamagePercents;
    public float BonusFireRatePercents;
    public float BonusHealth;
    public float BonusCoins;

    public void Clear()
    {
        BonusDamagePercents = 0;
        BonusFireRatePercents = 0;
        BonusHealth = 0;
        BonusCoins = 0;
    }
}
