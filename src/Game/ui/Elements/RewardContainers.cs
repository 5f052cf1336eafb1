using System.Globalization;
using System.Numerics;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The amount and currency of a reward offer, shown on its label ("+25" or "25").</summary>
public class GetCurrencyRewardedContainer : Component
{
    public CurrencyType CurrencyType = CurrencyType.Coins;
    public int CountCurrency;
    public TextLabel? CoinsCountText;
    public bool ShowPlus = true;

    public void Init(int coinsCount)
    {
        CountCurrency = coinsCount;
        if (CoinsCountText != null) CoinsCountText.Text = GetString() + coinsCount.ToString(CultureInfo.InvariantCulture);
    }

    public string GetString() => ShowPlus ? "+" : "";
}

/// <summary>
/// A countdown that shrinks its offer away when its time is up; it destroys nothing. The time only runs while the
/// object is shown.
/// </summary>
public class TimedDestroer : Component
{
    private const float ScaleDuration = 0.25f;
    private const float Done = 0.01f;

    public float SecondsToDestroy = 10;
    public Slider? Slider;
    public Tween? ScaleTween;

    public event Action? OnDestroyByTime;

    private bool _started;
    private float _time;

    public bool IsCounting => _started;
    public float TimeLeft => _time;

    public void Init()
    {
        _time = SecondsToDestroy;
        if (Slider != null)
        {
            Slider.MaxValue = SecondsToDestroy;
            Slider.Value = _time;
        }
        _started = true;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        KillTween();
        ScaleTween = Transform.TweenScale(Vector3.One, ScaleDuration).SetLink(GameObject);
    }

    public void KillTween()
    {
        Tween.KillIfActive(ScaleTween);
        ScaleTween = null;
    }

    protected override void Update()
    {
        if (!_started) return;
        _time -= Time.DeltaTime;
        if (Slider != null) Slider.Value = _time;
        if (_time > Done) return;
        _started = false;
        KillTween();
        OnDestroyByTime?.Invoke();
        ScaleTween = Transform.TweenScale(Vector3.Zero, ScaleDuration).SetLink(GameObject);
    }
}
