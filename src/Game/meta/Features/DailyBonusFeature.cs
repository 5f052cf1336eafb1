using CodeBase.Data;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The shop's two free gifts, coins and crystals, each claimable once per local calendar day. A claim stores the end
/// of the current day as the moment the bonus is claimable again; once a minute of game time the feature checks
/// whether a claimed bonus has become claimable and raises <see cref="OnBonusIsReady"/> for the shop button's badge.
/// </summary>
public class DailyBonusFeature : IService
{
    private const float UpdateInterval = 60f;

    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IMultiWalletService _genericWalletService;
    private readonly IStaticDataService _staticDataService;
    private float _timer;

    public Action? OnBonusIsReady;
    public readonly List<DailyBonusData> Bonuses = new();

    public DailyBonusFeature(IPersistentProgressService progressService, ISaveLoadService saveLoadService, IMultiWalletService multiWallet,
        IStaticDataService staticData)
    {
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _genericWalletService = multiWallet;
        _staticDataService = staticData;
        var context = ProjectContext.Instance;
        if (context != null) context.OnUpdate += UpdateBonusesStatus;
    }

    /// <summary>True when the bonus can be claimed now: the wall clock has reached its stamp.</summary>
    public bool IsClaimable(DailyBonusType type) => LocalTime.NowTicks >= GetTimeStamp(type).Ticks;

    /// <summary>Credits the bonus and locks it until the end of today. A bonus that is not claimable yet (a second
    /// click, a clock set back) grants nothing; returns whether it was granted.</summary>
    public bool GetBonus(DailyBonusType type)
    {
        if (type != DailyBonusType.Coins && type != DailyBonusType.Gems) return false;
        if (_progressService.Progress == null || !IsClaimable(type)) return false;
        if (type == DailyBonusType.Gems) GetCrystalsBonus();
        else GetCoinsBonus();
        return true;
    }

    public void GetCoinsBonus()
    {
        _genericWalletService.AddCurrency(CurrencyType.Coins, _staticDataService.Shop.DailyCoins);
        UpdateNextBonusDate(DailyBonusType.Coins);
    }

    public void GetCrystalsBonus()
    {
        _genericWalletService.AddCurrency(CurrencyType.Crystal, _staticDataService.Shop.DailyCrystals);
        UpdateNextBonusDate(DailyBonusType.Gems);
    }

    public void UpdateNextBonusDate(DailyBonusType type)
    {
        long stamp = LocalTime.Now.EndOfDay().Ticks;
        _progressService.Progress.UpdateBonusTicks(new DailyBonusData(type, stamp, false));
        _saveLoadService.SaveProgress();
    }

    public DateTime GetTimeStamp(DailyBonusType type)
    {
        var progress = _progressService.Progress;
        long now = LocalTime.NowTicks;
        long ticks = progress != null ? DailyBonusData.EffectiveStamp(progress.GetDailyBonusTicks(type), now) : now;
        return new DateTime(ticks, DateTimeKind.Local);
    }

    public void UpdateBonusesStatus()
    {
        float now = Time.TimeSinceStart;
        if (now < _timer) return;
        _timer = now + UpdateInterval;
        CheckBonusesStatus();
    }

    public void CheckBonusesStatus()
    {
        var progress = _progressService.Progress;
        if (progress?.DailyBonuses == null) return;
        long now = LocalTime.NowTicks;
        foreach (var bonus in progress.DailyBonuses)
        {
            if (bonus.IsReady || now < DailyBonusData.EffectiveStamp(bonus.TicksStamp, now)) continue;
            bonus.IsReady = true;
            OnBonusIsReady?.Invoke();
        }
    }
}
