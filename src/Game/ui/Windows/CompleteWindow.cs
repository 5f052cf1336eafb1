using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The stage-complete banner: its title, the stage number and, when the stage paid coins, a counter whose coins fly
/// to the HUD's counter. The window never closes itself; the stage flow hides it when the show has played.
/// </summary>
public class CompleteWindow : WindowBase
{
    private const float AfterFeedbacks = 0.25f;

    public new TextLabel? Name;
    public TextLabel? LevelNumber;
    public FeedbackPlayer? ShowFeedbacks;
    /// <summary>Row with the coins the stage paid; hidden when it paid none.</summary>
    public GameObject? CoinsRow;
    public GetCurrencyRewardedContainer? CoinsCount;
    public FLyCurrencyAnimator? CoinsFly;

    private IMultiWalletService? _wallet;
    private int _collected;
    private int _promised;
    private int _walletAtStart;
    private float _flyRequestedAt = -1;

    /// <summary>Longest wait, after the show asks for the flight, for the stage's coins to reach the wallet.</summary>
    public const float MaxWaitForCoins = 1.5f;

    public void SetText(int level)
    {
        if (LevelNumber != null) LevelNumber.Text = "Level " + level;
    }

    /// <summary>Shows the coins the stage paid (already in the wallet: the flight only shows them arriving).</summary>
    public void SetCoins(int coins) => SetCoins(coins, coins);

    /// <summary>
    /// Shows the coins the stage pays: <paramref name="collected"/> are in the wallet already, <paramref name="promised"/>
    /// is what it will have paid once its last drops and its top-up are in. While the banner is up the counter
    /// follows the wallet, so drops that land later count too.
    /// </summary>
    public void SetCoins(int collected, int promised)
    {
        _wallet ??= AllServices.Container.Single<IMultiWalletService>();
        _collected = collected;
        _promised = Math.Max(collected, promised);
        _walletAtStart = _wallet?.GetCurrencyCount(CurrencyType.Coins) ?? 0;
        CoinsCount?.Init(_promised);
        CoinsRow?.SetActive(_promised > 0);
    }

    protected override void Update()
    {
        if (CoinsCount == null || CoinsRow == null || !CoinsRow.ActiveSelf) return;
        int inWallet = _wallet == null ? _promised : _collected + _wallet.GetCurrencyCount(CurrencyType.Coins) - _walletAtStart;
        int paid = Math.Max(_promised, inWallet);
        if (paid != CoinsCount.CountCurrency) CoinsCount.Init(paid);
        if (_flyRequestedAt < 0 || (inWallet < _promised && Time.TimeSinceStart - _flyRequestedAt < MaxWaitForCoins)) return;
        _flyRequestedAt = -1;
        CoinsFly?.Animate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _flyRequestedAt = -1;
    }

    /// <summary>
    /// Starts the coins' flight to the HUD, if the stage paid any; the show's feedbacks call it. The coins fly once
    /// the wallet holds what the stage promised (its last drops are swept in and topped up a little after the
    /// win), so the counter they land on has just gone up; they fly anyway after <see cref="MaxWaitForCoins"/>.
    /// </summary>
    public void FlyCoins()
    {
        if (CoinsFly == null || CoinsRow == null || !CoinsRow.ActiveSelf || (CoinsCount?.CountCurrency ?? 0) <= 0) return;
        _flyRequestedAt = Time.TimeSinceStart;
    }

    public void ShowAnimations(Action? onComplete)
    {
        if (LevelNumber != null) LevelNumber.Transform.LocalScale = Vector3.Zero;
        if (Name != null) Name.Transform.LocalScale = Vector3.One;
        float duration = ShowFeedbacks?.TotalDuration ?? 0f;
        ShowFeedbacks?.Play();
        Tween.DelayedCall(duration + AfterFeedbacks, () => onComplete?.Invoke());
    }
}
