using CodeBase.Data;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Shop;

/// <summary>The booted first level with the scripted store, and the shop's moves in it.</summary>
internal static class ShopGame
{
    public static GameHarness Boot(IPreferenceStore? store = null, DateTime? now = null)
    {
        var game = new GameHarness(store, now: now).Boot<BuildingAndRestoreState>();
        Assert.True(game.Store.IsInitialized);
        game.WaitForCurtain();
        // The build phase shows the shop button from the second stage on; these tests reach the shop on the first.
        game.Service<CodeBase.UI.Services.IUIFactory>().Hud!.ShopButton.GameObject.SetActive(true);
        return game;
    }

    /// <summary>Steps until the loading curtain has faded away and no longer takes the taps.</summary>
    public static void WaitForCurtain(this GameHarness game)
    {
        var curtain = EngineObject.FindObjectOfType<CodeBase.Infrastructure.LoadingCurtain>();
        if (curtain != null) Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveInHierarchy, 600));
    }

    /// <summary>Buys a product through the store and lets its delivery reach the game.</summary>
    public static string Buy(this GameHarness game, string productId)
    {
        game.Store.Purchase(productId);
        string transaction = game.Store.CompleteNext();
        game.Step(2);
        return transaction;
    }

    public static (int Coins, int Crystals, int Tickets) Wallet(this GameHarness game)
    {
        var wallet = game.Service<IMultiWalletService>();
        return (wallet.GetCurrencyCount(CurrencyType.Coins), wallet.GetCurrencyCount(CurrencyType.Crystal), wallet.GetCurrencyCount(CurrencyType.Ticket));
    }

    public static ShopWindow OpenShop(this GameHarness game)
    {
        var shop = game.Service<IUIFactory>().CreateShop();
        game.Step(2);
        return shop;
    }

    /// <summary>Lets the debounced save run and writes the preferences, as a quit would.</summary>
    public static void Persist(this GameHarness game)
    {
        game.StepSeconds(0.2f);
        game.SaveNow();
    }

    public static PlayerProgress Saved(this GameHarness game) => game.Progress();
}

internal static class ShopTaps
{
    /// <summary>A tap at the middle of the widget as drawn on screen.</summary>
    public static void Tap(this GameHarness game, Component widget)
    {
        game.Step();
        var bounds = RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!);
        game.Host.Tap(new System.Numerics.Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
    }

    /// <summary>Scrolls the shop to a tile and lets the move finish (it runs in real time: the shop pauses play).</summary>
    public static void ScrollTo(this GameHarness game, ShopWindow shop, int tile)
    {
        shop.AutoScrollToPosition!.CenterOnItem(tile);
        game.StepSeconds(0.5f);
    }
}
