using System.Collections;
using System.Globalization;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>
/// The shop tile of one daily bonus: "FREE" and a working button while it can be claimed, otherwise locked with a
/// countdown (real time, so it runs while the shop pauses the game) that unlocks the tile when the next day starts.
/// </summary>
public class DailyRewardView : Component
{
    public DailyBonusType DailyBonusType;
    public string Title = "";
    public Button Button = null!;
    public TextLabel? TimerText;
    public TextLabel? TitleText;
    public GameObject? LockedImage;
    public GameObject? InfoImage;

    private DailyBonusFeature? _bonusFeature;
    private IStaticDataService? _staticDataService;
    private DateTime _timeStamp;
    private readonly WaitForSecondsRealtime _waiter = new(1f);
    private Coroutine? _countdown;

    public DateTime TimeStamp => _timeStamp;

    protected override void Awake()
    {
        _bonusFeature = AllServices.Container.Single<DailyBonusFeature>();
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        if (TitleText != null) TitleText.Text = string.Format(CultureInfo.InvariantCulture, "+{0} {1}", Amount(), Title);
        UpdateTimeStamp();
        SetViewState(_timeStamp);
        Button?.OnClick.AddListener(Claim);
    }

    public void Claim()
    {
        if (_bonusFeature == null || !_bonusFeature.GetBonus(DailyBonusType)) return;
        UpdateTimeStamp();
        SetLockedState();
    }

    public void SetViewState(DateTime stamp)
    {
        if (LocalTime.Now >= stamp) SetUnlockedState();
        else SetLockedState();
    }

    public void SetUnlockedState()
    {
        if (Button != null) Button.Interactable = true;
        LockedImage?.SetActive(false);
        InfoImage?.SetActive(true);
        if (TimerText != null) TimerText.Text = "FREE";
    }

    public void SetLockedState()
    {
        if (Button != null) Button.Interactable = false;
        LockedImage?.SetActive(true);
        InfoImage?.SetActive(false);
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private void UpdateTimeStamp() => _timeStamp = _bonusFeature?.GetTimeStamp(DailyBonusType) ?? LocalTime.Now;

    private int Amount()
    {
        var shop = _staticDataService?.Shop;
        if (shop == null) return 0;
        return DailyBonusType switch
        {
            DailyBonusType.Gems => shop.DailyCrystals,
            DailyBonusType.Coins => shop.DailyCoins,
            _ => 0,
        };
    }

    /// <summary>hh:mm:ss; a clock set back can leave more than a day to wait, which shows as more than 24 hours.</summary>
    public static string FormatLeft(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);

    private IEnumerator Countdown()
    {
        while (_timeStamp > LocalTime.Now)
        {
            if (TimerText != null) TimerText.Text = FormatLeft(_timeStamp - LocalTime.Now);
            yield return _waiter;
        }
        _countdown = null;
        SetUnlockedState();
    }
}
