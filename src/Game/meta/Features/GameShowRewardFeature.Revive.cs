using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>The rewarded request and the revive it grants.</summary>
public partial class GameShowRewardFeature
{
    private const float ReviveKillRadiusSquared = 50f;

    /// <summary>
    /// Pays for a reward offer with tickets when the wallet holds enough, and grants it. Until the ads hub shows
    /// rewarded videos, an offer the tickets cannot pay is granted as if its ad had been watched.
    /// </summary>
    public void ShowRewardedVideo(RewardType type, ShowRewardedButton button, int ticketsCost)
    {
        if (ticketsCost > 0 && _multiWallet.IsEnoughCurrency(CurrencyType.Ticket, ticketsCost))
        {
            _multiWallet.TakeCurrency(CurrencyType.Ticket, ticketsCost);
            _multiWallet.SaveWallet();
        }
        Grant(type, button);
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
            enemy.Health.TakeDamage(enemy.Health.Current);
        }
    }
}
