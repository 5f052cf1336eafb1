/*
 * Follows the train's count of navigation bakes to show that requests arriving close together are
 * merged into one, timed from the latest.
 */
using CodeBase.Features;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.LevelFlow;

public class TrainBakeTests
{
    [Fact]
    public void A_purchase_and_an_activation_in_the_same_second_bake_the_train_once_after_the_later_request()
    {
        using var play = new PlayedGame();
        var train = play.Level.Train!;
        // Lets the bake requested by the level build finish, so it cannot be counted below.
        play.StepSeconds(1.5f);
        Assert.False(train.BakePending);
        int before = train.Bakes;

        play.Game.Service<IWalletService>().AddCurrency(CurrencyType.Coins, 40);
        Assert.True(play.Game.Service<ActivateEnvFeature>().Activate(ActivatableObjectType.Walls, 40, 0, train.Carriges[0].GameObject));
        play.StepSeconds(0.4f);
        play.Game.Service<OpenNewCarriageFeature>().ActivateCarrige(1);

        // The first request's second has passed, the second's has not: still one bake waiting.
        play.StepSeconds(0.8f);
        // At 1.2 seconds, the first request would have been due at 1.0 but the second, made at
        // 0.4, is due at 1.4. The next step reaches 1.6.
        Assert.Equal(before, train.Bakes);
        Assert.True(train.BakePending);
        play.StepSeconds(0.4f);
        Assert.Equal(before + 1, train.Bakes);
        // Leaves time for a second, unwanted bake to show itself.
        play.StepSeconds(2f);
        Assert.Equal(before + 1, train.Bakes);

        // A request after the bake is a new one.
        train.RequestBake(0.5f);
        play.StepSeconds(0.6f);
        Assert.Equal(before + 2, train.Bakes);
        play.AssertNoErrors();
    }
}
