using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>The rewarded request and the revive it grants.</summary>
public partial class GameShowRewardFeature
{
    private const float ReviveKillRadiusSquared = 50f;

    /// <summary>The ad placement of each reward this feature grants; other types are not offered yet.</summary>
    private static readonly Dictionary<RewardType, string> Placements = new()
    {
        [RewardType.Revive] = "rw_revive",
        [RewardType.GetCrystals] = "rw_addcrystals",
        [RewardType.GetCoins] = "rw_xcoins",
        [RewardType.TryWeapon] = "rw_tryweapon",
        [RewardType.TryWeaponWindow] = "rw_tryweaponwindow",
        [RewardType.FreeUpgradeDamage] = "rw_dmg",
        [RewardType.FreeUpgradeFireRate] = "rw_firerate",
        [RewardType.FreeUpgradeRunSpeed] = "rw_speed",
        [RewardType.FreeUpgradeHealth] = "rw_health",
        [RewardType.FreeUpgradeBarricade] = "rw_barricade",
        [RewardType.FlyCoins] = "rw_flycoins",
        [RewardType.ExtendWeapon] = "rw_extendweapon",
        [RewardType.FreeUpgradeSequrity] = "rw_guard",
        [RewardType.FlyCrystals] = "rw_flycrystals",
        [RewardType.Chest] = "rw_chest",
        [RewardType.AddCoinsInShop] = "rw_addcoinsshop",
        [RewardType.AddCrystalsInShop] = "rw_addcrystalsshop",
        [RewardType.LootBox] = "rw_lbstationonemore",
    };

    /// <summary>
    /// The entry of every rewarded button: paid with tickets when the wallet holds enough, otherwise granted when the
    /// rewarded ad of the type's placement reports its reward (nothing happens while no ad is ready).
    /// </summary>
    public void ShowRewardedVideo(RewardType type, ShowRewardedButton button, int ticketsCost)
    {
        if (!Placements.TryGetValue(type, out var placement)) return;
        ShowAdAndReward(placement, () => Grant(type, button), ticketsCost);
    }

    private void ShowAdAndReward(string placement, Action onReward, int ticketsCost)
    {
        if (_multiWallet.IsEnoughCurrency(CurrencyType.Ticket, ticketsCost))
        {
            if (ticketsCost > 0)
            {
                _multiWallet.TakeCurrency(CurrencyType.Ticket, ticketsCost);
                _multiWallet.SaveWallet();
            }
            onReward();
            return;
        }
        if (_progressService.Progress.HideRewardAd)
        {
            onReward();
            return;
        }
        // Each request replaces the handler of the last one.
        AdsEvents.ReceivedReward = new RewardedShow(placement, onReward).Report;
        if (AdsEvents.RewardedAdReady()) AdsEvents.ShowRewardedAds?.Invoke(placement, _progressService.Progress.SerialStageNumber);
    }

    private void Grant(RewardType type, ShowRewardedButton button)
    {
        switch (type)
        {
            case RewardType.Revive:
                RevivePlayer();
                break;
            case RewardType.GetCoins:
            case RewardType.GetCrystals:
            case RewardType.AddCoinsInShop:
            case RewardType.AddCrystalsInShop:
                GetCurrency(button);
                return;
            case RewardType.Chest:
                button.OnReceiveReward?.Invoke(button);
                break;
            case RewardType.ExtendWeapon:
                ExtendWeapon();
                break;
            case RewardType.TryWeapon:
                SetNewWeaponFromTryWeaponButton(button);
                return;
            case RewardType.TryWeaponWindow:
                SetNewWeaponFromBuyWeaponWindow(button);
                return;
            case RewardType.LootBox:
                CodeBase.Infrastructure.Services.AllServices.Container.Single<LootBoxUiFeature>()?.OpenForAd();
                break;
            default:
                button.ActionOnComplete?.Invoke();
                break;
        }
        button.Animate();
    }

    /// <summary>Credits the offer's amount unless its button flies it to the counter, which credits as it flies.</summary>
    private void GetCurrency(ShowRewardedButton button)
    {
        var container = button.GetComponent<GetCurrencyRewardedContainer>();
        if (container == null) return;
        if (button.UIAnimator == null)
        {
            _multiWallet.AddCurrency(container.CurrencyType, container.CountCurrency);
            _multiWallet.SaveWallet();
        }
        button.Animate();
    }

    /// <summary>The bonus weapon being tried stays for two more stages.</summary>
    public void ExtendWeapon()
    {
        var offer = _uiFactory.Hud?.TryWeapon;
        if (offer != null) offer.GameObject.SetActive(false);
        _progressService.Progress.CountLevelsLeftForBonusWeapon = 2;
        _progressService.Progress.WeaponExtended = true;
    }

    /// <summary>Back into the fight where the player fell, with the nearest enemies knocked down.</summary>
    public void RevivePlayer()
    {
        var level = _gameFactory.Level;
        var player = level?.Player;
        if (level == null || player == null) return;

        var failed = _uiFactory.CreateFailedWindow();
        failed.GameObject.SetActive(false);
        _gameFactory.ResetPlayer(resetPos: false);
        var joystick = _uiFactory.Joystick;
        if (joystick != null) joystick.Enabled = true;
        _progressService.Progress.CurrentContinue += 1;
        if (level.IsOnStation) _stateMachine.SetCurrentState<CombatStationState>();
        else _stateMachine.SetCurrentState<CombatState>();

        player.ReviveEffect?.Play();
        _audioService.PlaySfx(SoundType.Revive);
        level.IsCheck = true;
        foreach (var guard in level.Sequrities)
            if (guard != null && guard.Shooter != null) guard.Shooter.Enabled = true;

        var at = player.Transform.Position;
        var enemies = level.Enemies;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var enemy = i < enemies.Count ? enemies[i] : null;
            if (enemy == null || enemy.Health == null || enemy.Health.IsDead) continue;
            if (Vector3.DistanceSquared(enemy.Transform.Position, at) >= ReviveKillRadiusSquared) continue;
            // The revive blows the nearest zombies away twice as hard as a normal death.
            if (enemy.RagdollActivator is RagdollActivator ragdoll) ragdoll.Force *= 2f;
            enemy.Health.TakeDamage(enemy.Health.Current);
        }
    }
}
