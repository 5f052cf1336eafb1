using CodeBase.Types;

namespace CodeBase.Data;

[Serializable]
public class WeaponBuyData
{
    public WeaponType WeaponType;
    public bool Unlocked;
    public int Cost;

    public WeaponBuyData() { }

    public WeaponBuyData(WeaponType weaponType, bool unlocked)
    {
        WeaponType = weaponType;
        Unlocked = unlocked;
    }
}

[Serializable]
public class SkinData
{
    public int Id;
    public bool Locked = true;
}

[Serializable]
public class DailyBonusData
{
    public DailyBonusType Type;
    public long TicksStamp;
    public bool IsReady = true;

    public DailyBonusData() { }

    public DailyBonusData(DailyBonusType type) => Type = type;

    public DailyBonusData(DailyBonusType type, long ticks, bool isReady)
    {
        Type = type;
        TicksStamp = ticks;
        IsReady = isReady;
    }

    /// <summary>
    /// The stamp as the game counts it at <paramref name="nowTicks"/>: within the date range, and now when it lies
    /// further ahead than any claim could have put it (the end of today, with a day's grace for a move across time
    /// zones), which only a clock set forward and back again produces.
    /// </summary>
    public static long EffectiveStamp(long ticks, long nowTicks)
    {
        nowTicks = Math.Clamp(nowTicks, 0, DateTime.MaxValue.Ticks);
        if (ticks < 0 || ticks > LatestStamp(nowTicks)) return nowTicks;
        return ticks;
    }

    /// <summary>The end of the day after the day of <paramref name="nowTicks"/>, the latest stamp a claim can have left.</summary>
    public static long LatestStamp(long nowTicks)
    {
        long day = Math.Clamp(nowTicks, 0, DateTime.MaxValue.Ticks) / TimeSpan.TicksPerDay;
        long end = (day + 2) * TimeSpan.TicksPerDay - TimeSpan.TicksPerMillisecond;
        return end < 0 || end > DateTime.MaxValue.Ticks ? DateTime.MaxValue.Ticks : end;
    }
}
