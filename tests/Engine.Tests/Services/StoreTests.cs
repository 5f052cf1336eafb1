using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Services;

public class StoreTests
{
    private static readonly StoreProduct[] Catalogue =
    {
        new("tickets_15", "$0.99", 0.99m, "USD"),
        new("no_ads", "$2.99", 2.99m, "USD"),
    };

    private static Vector2 CentreOf(Component c) => RectTransformUtility.ScreenBounds(c.GetComponent<RectTransform>()!).Center;

    [Fact]
    public void Desktop_purchase_confirms_in_a_dialog_and_each_transaction_is_granted_once_across_restarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quelvar-store-" + Guid.NewGuid().ToString("N"));
        string transaction;
        using (var host = new HeadlessHost(dataPath: folder))
        {
            var store = new DesktopStore(Catalogue);
            var granted = new List<(string product, string tx)>();
            var failed = new List<(string, PurchaseFailureReason)>();
            store.PurchaseCompleted += (p, tx) => granted.Add((p.Id, tx));
            store.PurchaseFailed += (p, r) => failed.Add((p.Id, r));
            bool ready = false;
            store.Initialized += () => ready = true;

            store.Purchase("no_ads"); // before initialisation
            store.Initialize();
            host.Step();
            Assert.True(ready);
            store.Purchase("nope");
            store.Purchase("no_ads");
            host.Step();
            Assert.True(store.IsDialogOpen);
            store.Purchase("tickets_15"); // a second one while the dialog is open
            host.Tap(CentreOf(store.CancelButton!));
            host.Step();
            Assert.Equal(new[]
            {
                ("no_ads", PurchaseFailureReason.PurchasingUnavailable),
                ("nope", PurchaseFailureReason.ProductUnavailable),
                ("tickets_15", PurchaseFailureReason.ExistingPurchasePending),
                ("no_ads", PurchaseFailureReason.UserCancelled),
            }, failed);
            Assert.False(store.IsDialogOpen);

            store.Purchase("tickets_15");
            host.Step();
            host.Tap(CentreOf(store.BuyButton!));
            host.Step();
            transaction = Assert.Single(granted).tx;
            Assert.Equal("tickets_15", granted[0].product);
            Assert.False(store.Deliver(Catalogue[0], transaction));
            host.Step();
            Assert.Single(granted);
        }

        // After a restart the platform reports the same transaction again: no second grant.
        using (var host = new HeadlessHost(dataPath: folder))
        {
            var store = new ScriptedStore(Catalogue, TransactionLedger.InDataFolder());
            int grants = 0;
            store.PurchaseCompleted += (_, _) => grants++;
            store.Initialize();
            host.Step();
            Assert.False(store.Redeliver("tickets_15", transaction));
            Assert.True(store.Redeliver("tickets_15", "another"));
            host.Step();
            Assert.Equal(1, grants);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Scripted_store_completes_or_fails_waiting_purchases_in_order()
    {
        using var host = new HeadlessHost();
        var store = new ScriptedStore(Catalogue);
        var log = new List<string>();
        store.PurchaseCompleted += (p, tx) => log.Add($"ok {p.Id} {tx}");
        store.PurchaseFailed += (p, r) => log.Add($"fail {p.Id} {r}");
        store.Initialize();
        host.Step();
        store.Purchase("tickets_15");
        store.Purchase("no_ads");
        store.FailNext(PurchaseFailureReason.PaymentDeclined);
        store.CompleteNext("t1");
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "fail tickets_15 PaymentDeclined", "ok no_ads t1" }, log);
        Assert.Equal("$2.99", store.GetProduct("no_ads")!.LocalizedPriceText);
    }

    [Fact]
    public void Store_button_buys_its_product_and_hears_only_its_product_while_the_listener_hears_all()
    {
        using var host = new HeadlessHost();
        var store = new ScriptedStore(Catalogue) { AutoComplete = true };
        InAppPurchasing.Store = store;
        try
        {
            store.Initialize();
            var canvas = UiBuilder.ScreenCanvas("Shop", 0);
            var button = UiBuilder.Button(canvas.Transform, "NoAds", "Buy", Color.White, new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
            var storeButton = button.GameObject.AddComponent<StoreButton>();
            storeButton.ProductId = "no_ads";
            var listener = new GameObject("IAPListener").AddComponent<StoreListener>();
            var buttonHeard = new List<string>();
            var listenerHeard = new List<string>();
            storeButton.OnPurchaseComplete.AddListener(p => buttonHeard.Add(p.Id));
            listener.OnPurchaseComplete.AddListener(p => listenerHeard.Add(p.Id));
            host.Step();

            host.Tap(new Vector2(270, 480));
            store.Purchase("tickets_15");
            host.Step();
            Assert.Equal(new[] { "no_ads" }, buttonHeard);
            Assert.Equal(new[] { "no_ads", "tickets_15" }, listenerHeard);
        }
        finally { InAppPurchasing.Store = null; }
    }
}
