using CodeBase.Infrastructure.States;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>The HUD's flying coin and crystal bags, the try-or-extend bonus weapon offer and the trial weapons it grants.</summary>
public partial class GameShowRewardFeature
{
    public const int FlyingBagsFromStage = 6;
    public const int TryWeaponFromStage = 4;

    /// <summary>True while a flying bag is on screen; its mover clears it when it stops.</summary>
    public bool IsFly { get; private set; }

    /// <summary>Offers the coin bag, worth the level's fly-coins count per serial stage; called by the buy and upgrade spots.</summary>
    public void ShowFlyCoins()
    {
        var bag = _uiFactory.Hud?.FlyCoins;
        if (bag == null || !CanFly()) return;
        int perStage = _gameFactory.LevelStaticData?.FlyCoinsCount ?? 0;
        Fill(bag, CurrencyType.Coins, perStage * _progressService.Progress.SerialStageNumber);
        StartFly(bag);
    }

    /// <summary>Offers the crystal bag (11 or 12 crystals); called by the weapon stands.</summary>
    public void ShowFlyCrystals()
    {
        var bag = _uiFactory.Hud?.FlyCrystals;
        if (bag == null || !CanFly()) return;
        Fill(bag, CurrencyType.Crystal, Rng.Range(11, 13));
        StartFly(bag);
    }

    private bool CanFly() =>
        !IsFly && _progressService.Progress.SerialStageNumber >= FlyingBagsFromStage && _stateMachine.GetCurrentState() is BuildingAndRestoreState;

    private static void Fill(FlyCoins bag, CurrencyType currency, int amount)
    {
        var container = bag.CurrencyContainer ?? bag.GetComponentInChildren<GetCurrencyRewardedContainer>(includeInactive: true);
        if (container == null) return;
        container.CurrencyType = currency;
        container.Init(amount);
    }

    /// <summary>Sends the bag across the screen unless its cooldown (game time) is still running.</summary>
    public void StartFly(FlyCoins bag)
    {
        var mover = bag.CurvedMover;
        if (mover == null || Time.TimeSinceStart <= bag.ShowRate) return;
        mover.OnStopMove -= ClearFly;
        mover.OnStopMove += ClearFly;
        mover.StartMove();
        IsFly = true;
        bag.ShowRate = Time.TimeSinceStart + bag.Cooldown;
    }

    private void ClearFly() => IsFly = false;

    /// <summary>
    /// At the start of a combat phase: a trial whose phases are used up goes back, then, from the fourth stage and while
    /// a bonus weapon of the level is still locked, the HUD offers to try the next one, or to extend the one held.
    /// </summary>
    public void ShowTryExtendedWeponButton()
    {
        if (_weaponFeature.TrialWeaponExpired)
        {
            var progress = _progressService.Progress;
            var offer = _uiFactory.Hud?.TryWeapon;
            // The expired trial may be kept for two more phases through the extend offer; without it, it goes back.
            if (offer == null || progress.SerialStageNumber < TryWeaponFromStage || progress.WeaponExtended)
            {
                _weaponFeature.ReturnMainWeapon().Forget("Taking back the trial weapon");
                return;
            }
            offer.WeaponType = progress.BonusWeapon;
            SetIcon(offer);
            offer.SetExtendState();
            Show(offer);
            return;
        }
        OfferTrial();
    }

    private void OfferTrial()
    {
        var progress = _progressService.Progress;
        var offer = _uiFactory.Hud?.TryWeapon;
        if (offer == null || progress.SerialStageNumber < TryWeaponFromStage || IsAllBonusWeaponsOpened()) return;
        if (progress.BonusWeapon != WeaponType.None || progress.CountLevelsLeftForBonusWeapon > 0) return;
        offer.WeaponType = GetWeaponType();
        SetIcon(offer);
        offer.SetTryState();
        Show(offer);
    }

    private static void Show(TryWeapon offer)
    {
        offer.GameObject.SetActive(true);
        offer.Transform.LocalScale = System.Numerics.Vector3.One;
        offer.TimedDestroer?.Init();
    }

    public bool IsAllBonusWeaponsOpened()
    {
        var bonus = _gameFactory.LevelStaticData?.BonusWeapons;
        if (bonus == null || bonus.Length == 0) return true;
        foreach (var type in bonus)
            if (!IsUnlocked(type)) return false;
        return true;
    }

    public bool IsUnlocked(WeaponType type) => _weaponFeature.IsUnlocked(type);

    /// <summary>The next locked bonus weapon of the level from the saved index on, cyclically; the index follows it.</summary>
    public WeaponType GetWeaponType()
    {
        var bonus = _gameFactory.LevelStaticData?.BonusWeapons ?? Array.Empty<WeaponType>();
        if (bonus.Length == 0) return WeaponType.None;
        var progress = _progressService.Progress;
        if (progress.CurrentBonusWeaponIndex >= bonus.Length || progress.CurrentBonusWeaponIndex < 0) progress.CurrentBonusWeaponIndex = 0;
        for (int i = 0; i < bonus.Length; i++)
        {
            var type = bonus[progress.CurrentBonusWeaponIndex];
            if (!IsUnlocked(type)) return type;
            progress.CurrentBonusWeaponIndex = (progress.CurrentBonusWeaponIndex + 1) % bonus.Length;
        }
        return bonus[progress.CurrentBonusWeaponIndex];
    }

    public void SetIcon(TryWeapon offer)
    {
        foreach (var icon in _staticData.ForWeaponStats().WeaponIconDatas)
        {
            if (icon.WeaponType != offer.WeaponType) continue;
            if (!string.IsNullOrEmpty(icon.Icon) && UiSprites.Get(icon.Icon) is { } sprite) offer.SetIcon(sprite);
            return;
        }
    }

    /// <summary>Lends the weapon for one combat phase, boosted by its reward damage.</summary>
    public Task SetWeapon(WeaponType type) => _weaponFeature.SetTrialWeapon(type);

    private void SetNewWeaponFromTryWeaponButton(ShowRewardedButton button)
    {
        var offer = button.GetComponentInParent<TryWeapon>() ?? _uiFactory.Hud?.TryWeapon;
        if (offer == null) return;
        offer.GameObject.SetActive(false);
        SetWeapon(offer.WeaponType).Forget("Lending the trial weapon");
    }

    private void SetNewWeaponFromBuyWeaponWindow(ShowRewardedButton button)
    {
        var window = button.GetComponentInParent<BuyWeaponWindow>();
        if (window == null) return;
        window.GameObject.SetActive(false);
        SetWeapon(window.WeaponType).Forget("Lending the trial weapon");
    }
}
