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
        if (_wallet == null || CoinsCount == null || CoinsRow == null || !CoinsRow.ActiveSelf) return;
        int paid = Math.Max(_promised, _collected + _wallet.GetCurrencyCount(CurrencyType.Coins) - _walletAtStart);
        if (paid != CoinsCount.CountCurrency) CoinsCount.Init(paid);
    }

    /// <summary>Starts the coins' flight to the HUD, if the stage paid any; the show's feedbacks call it.</summary>
    public void FlyCoins()
    {
        if (CoinsFly == null || CoinsRow == null || !CoinsRow.ActiveSelf || (CoinsCount?.CountCurrency ?? 0) <= 0) return;
        CoinsFly.Animate();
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
