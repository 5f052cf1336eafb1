/*
 * Holds the tutorial at step two with 4 coins, measures what two seconds of waiting allocate, then
 * sets 100 coins and expects the carriage's platform to show at the next check. The measurement
 * has to start after the pending save has run, or the save's allocations would be counted too.
 * Tests in one xUnit collection do not run in parallel with each other.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Wallet;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Meta;

/// <summary>Step two's wait for the stage's coins, looked at again every quarter second until the carriage can be paid.</summary>
[Collection(AllocationCounts.Name)]
public class TutorialCoinWaitTests
{
    [Fact]
    public void Step_two_waiting_for_the_coins_makes_nothing_and_offers_the_carriage_at_the_next_look_once_they_pay()
    {
        using var play = new PlayedGame(beforeLevel: p => p.TutorialStepNumber = 2, tutorial: true);
        play.Tap(play.Hud.StartAttackButton);
        var wallet = play.Game.Service<IMultiWalletService>();
        wallet.SetCurrency(CodeBase.Types.CurrencyType.Coins, 4);
        play.Machine.Enter<BuildingAndRestoreState>();
        // Past the save pass the wallet's change asked for.
        play.StepSeconds(4f);
        var platform = play.Level.Train!.Carriges[1].BuyCarriagePlatform!;

        // This counter covers the current thread alone and only grows, so the difference is what
        // the wait itself allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        play.Host.StepSeconds(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(platform.GameObject.ActiveSelf);

        wallet.SetCurrency(CodeBase.Types.CurrencyType.Coins, 100);
        play.StepSeconds(TutorialFeature.StageCoinsCheckSeconds + 0.05f);
        Assert.True(platform.GameObject.ActiveSelf);
        Assert.Equal(2, play.Progress.TutorialStepNumber);
        Assert.Equal(0, bytes);
        play.AssertNoErrors();
    }
}
