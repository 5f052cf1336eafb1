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
}
