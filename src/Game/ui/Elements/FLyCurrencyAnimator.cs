using System.Collections;
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>An animation a reward button plays once its reward is granted.</summary>
public abstract class UIAnimationBase : Component
{
    public abstract void Animate();
}

/// <summary>
/// Flies a reward to its HUD counter coin by coin: each coin image that arrives credits its share of the amount and
/// punches the counter; the wallet is saved once at the end and the widget shrinks away.
/// </summary>
public class FLyCurrencyAnimator : UIAnimationBase
{
    public CurvedMover? CurvedMover;
    public GetCurrencyRewardedContainer? CurrencyContainer;
    public CurrencyType CurrencyType = CurrencyType.Coins;
    public Image[] Coins = Array.Empty<Image>();
    public bool ScaleZero = true;
    public float Rate = 0.35f;
    public float ScaleMultiplier = 1.1f;
    public float PunchScale = 0.5f;
    /// <summary>False when the amount is already in the wallet and the flight only shows it arriving.</summary>
    public bool CreditWallet = true;

    private float _halfRate;
    private IUIFactory? _uiFactory;
    private IWalletService? _walletService;
    private IMultiWalletService? _multiWallet;
    private IAudioService? _audioService;
    private WaitForSeconds? _sleep;
    private Tween? _punchCoinTween;
    private Coroutine? _routine;
    private int _flight;
    private int _pending;

    /// <summary>True from <see cref="Animate"/> until the last coin has landed and the wallet is saved.</summary>
    public bool IsFlying { get; private set; }

    protected override void Awake() => Init();

    public void Init()
    {
        var services = AllServices.Container;
        _uiFactory ??= services.Single<IUIFactory>();
        _walletService ??= services.Single<IWalletService>();
        _multiWallet ??= services.Single<IMultiWalletService>();
        _audioService ??= services.Single<IAudioService>();
        _halfRate = Rate * 0.5f;
        _sleep = new WaitForSeconds(_halfRate);
    }

    public override void Animate()
    {
        Init();
        if (_routine != null) StopCoroutine(_routine);
        SettlePending();
        IsFlying = true;
        _routine = StartCoroutine(Fly());
    }

    /// <summary>
    /// Splits an amount over at most <paramref name="coins"/> coins: every coin carries the same share except the
    /// first, which carries what is left. Never a negative or empty share: a small amount uses fewer coins.
    /// </summary>
    public static int[] Shares(int amount, int coins)
    {
        if (amount <= 0 || coins <= 0) return Array.Empty<int>();
        int share = (amount + coins - 1) / coins;
        int used = (amount + share - 1) / share;
        var shares = new int[used];
        for (int i = 1; i < used; i++) shares[i] = share;
        shares[0] = amount - share * (used - 1);
        return shares;
    }

    public RectTransform? GetPoint(CurrencyType type)
    {
        var hud = _uiFactory?.Hud;
        if (hud == null) return null;
        return type switch
        {
            CurrencyType.Coins => hud.Coin,
            CurrencyType.Crystal => hud.Crystal,
            CurrencyType.Ticket => hud.Tickets,
            _ => null,
        };
    }

    public void ScaleToZero()
    {
        if (!ScaleZero) return;
        Tween.Sequence()
            .Append(Transform.TweenScale(new Vector3(ScaleMultiplier), _halfRate).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(Vector3.Zero, Rate))
            .SetLink(GameObject);
    }

    private IEnumerator Fly()
    {
        int amount = CurrencyContainer?.CountCurrency ?? 0;
        var shares = Shares(amount, Coins.Length);
        var target = GetPoint(CurrencyType);
        int flight = ++_flight;
        _pending = amount;
        for (int i = 0; i < shares.Length; i++)
        {
            var coin = Coins[i];
            int share = shares[i];
            coin.GameObject.SetActive(true);
            coin.Transform.LocalScale = Vector3.One;
            if (target != null)
                coin.Transform.TweenMove(target.Transform.Position, Rate).SetEase(Ease.InQuad).SetLink(coin.GameObject)
                    .OnComplete(() => { if (flight == _flight) Deliver(coin, share); });
            else Deliver(coin, share);
            yield return _sleep;
        }
        yield return new WaitForSeconds(Rate);
        if (CreditWallet) _walletService?.SaveWallet();
        IsFlying = false;
        _routine = null;
        ScaleToZero();
    }

    private void Deliver(Image coin, int share)
    {
        _pending -= share;
        _audioService?.PlaySfx(SoundType.CoinCollect);
        if (CreditWallet) Credit(share);
        PunchCounter();
        coin.GameObject.SetActive(false);
        coin.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    private void Credit(int share)
    {
        var currency = CurrencyContainer?.CurrencyType ?? CurrencyType;
        // Coins and crystals go through the wallet facade, which also keeps the per-world statistics; tickets and
        // the rest only the multi wallet holds.
        if (currency is CurrencyType.Coins or CurrencyType.Crystal && _walletService != null) _walletService.AddCurrency(currency, share);
        else _multiWallet?.AddCurrency(currency, share);
    }

    private void PunchCounter()
    {
        var target = GetPoint(CurrencyType);
        if (target == null) return;
        Tween.KillIfActive(_punchCoinTween);
        var counter = target.Transform;
        counter.LocalScale = Vector3.One;
        _punchCoinTween = counter.TweenPunchScale(new Vector3(PunchScale), _halfRate, 10, 1f).SetLink(target.GameObject)
            .OnComplete(() => counter.LocalScale = Vector3.One);
    }

    protected override void OnDisable()
    {
        // A flight cut short leaves no coin hanging in the air, and what it had still to deliver is credited at once.
        if (_routine == null) return;
        _routine = null;
        IsFlying = false;
        SettlePending();
        foreach (var coin in Coins)
            if (coin != null)
            {
                coin.GameObject.SetActive(false);
                coin.RectTransform.AnchoredPosition = Vector2.Zero;
            }
    }

    private void SettlePending()
    {
        _flight++;
        if (_pending <= 0) return;
        if (CreditWallet)
        {
            Credit(_pending);
            _walletService?.SaveWallet();
        }
        _pending = 0;
    }
}
