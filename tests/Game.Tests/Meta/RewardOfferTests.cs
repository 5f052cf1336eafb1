using CodeBase.Features;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Meta;

/// <summary>The HUD's flying bags and the try-or-extend offer, as the reward feature shows them in level 1.</summary>
public class RewardOfferTests
{
    private static GetCurrencyRewardedContainer Container(FlyCoins bag) =>
        bag.CurrencyContainer ?? bag.GetComponentInChildren<GetCurrencyRewardedContainer>(includeInactive: true)!;

    [Theory]
    [InlineData(5, false, 0)]
    [InlineData(6, true, 30 * 6)]   // the level's FlyCoinsCount is 30
    public void The_coin_bag_flies_from_the_sixth_stage_worth_the_level_count_per_stage_and_waits_for_its_cooldown(int serialStage, bool flies, int worth)
    {
        using var play = new PlayedGame();
        play.Progress.SerialStageNumber = serialStage;
        var feature = play.Game.Service<GameShowRewardFeature>();
        var bag = play.Hud.FlyCoins!;

        feature.ShowFlyCoins();
        Assert.Equal(flies, feature.IsFly);
        Assert.Equal(flies, bag.CurvedMover!.IsMoving);
        if (!flies) return;
        Assert.Equal((CurrencyType.Coins, worth), (Container(bag).CurrencyType, Container(bag).CountCurrency));

        // Once it has crossed, a new bag waits for the cooldown.
        bag.CurvedMover.Stop();
        Assert.False(feature.IsFly);
        feature.ShowFlyCoins();
        Assert.False(bag.CurvedMover.IsMoving);
    }

    [Fact]
    public void From_the_fourth_stage_the_next_locked_bonus_weapon_is_offered_and_an_unlocked_one_is_skipped()
    {
        using var play = new PlayedGame();
        var feature = play.Game.Service<GameShowRewardFeature>();
        var offer = play.Hud.TryWeapon!;
        play.Progress.SerialStageNumber = 3;
        feature.ShowTryExtendedWeponButton();
        Assert.False(offer.GameObject.ActiveInHierarchy && offer.Transform.LocalScale.X > 0);

        // Level 1's bonus weapons are, in order, 4, 3 and 8; the first is owned already.
        play.Progress.SerialStageNumber = 4;
        play.Game.Service<WeaponFeature>().SetUnlockState((WeaponType)4, true);
        feature.ShowTryExtendedWeponButton();
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.Equal((WeaponType)3, offer.WeaponType);
        Assert.Equal(RewardType.TryWeapon, offer.ShowRewardedButton!.RewardType);
        Assert.Equal(1, play.Progress.CurrentBonusWeaponIndex);
        play.AssertNoErrors();
    }
}
