/*
 * Supplies bonus unit texts, which start with a percent sign or a space to follow a number
 * directly, and day ends.
 */
using CodeBase.Types;

namespace CodeBase.Utilities;

public static class GameExtensions
{
    public static string GetText(this SkinBonusType type) => type switch
    {
        SkinBonusType.WeaponDamage => "% Damage",
        SkinBonusType.WeaponFireRate => "% Fire Rate",
        SkinBonusType.Coins => "% Gold",
        SkinBonusType.Health => " Health",
        _ => "",
    };

    /// <summary>
    /// One millisecond before the next midnight, so any time on a day gives 23:59:59.999 of it.
    /// </summary>
    public static DateTime EndOfDay(this DateTime date) => date.Date.AddDays(1).AddTicks(-TimeSpan.TicksPerMillisecond);
}
