/*
 * Checks that purchases are completed, failed and recorded correctly by a desktop store with a
 * dialog and by a scripted store. The stores raise their events when the host steps, so the tests
 * make a request, step, and then compare what was reported. A transaction ledger on disk remembers
 * which ids were reported and confirmed; a restart is played by disposing one host and opening
 * another on the same folder or file. The last test wires a store button and a listener to the
 * shared store and checks which purchases each hears.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Services;

public class StoreTests
{
    /// <summary>
    /// The order matters: a test delivers tickets_15 again by its index, 0.
    /// </summary>
    private static readonly StoreProduct[] Catalogue =
    {
        new("tickets_15", "$0.99", 0.99m, "USD"),
        new("no_ads", "$2.99", 2.99m, "USD"),
    };

    private static Vector2 CentreOf(Component c) => RectTransformUtility.ScreenBounds(c.GetComponent<RectTransform>()!).Center;

    [Fact]
    public void Desktop_purchase_confirms_in_a_dialog_and_each_transaction_is_granted_once_across_restarts()
    {
        // Shared by both hosts below, as the data that survives the restart; the random part of
        // the name keeps runs apart.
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
            // Listed as reported: the refused second purchase comes before the cancelled first
            // one, because it was turned down while the dialog was still open.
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
            // Kept outside this host's block, because the id is needed again after the restart.
            transaction = Assert.Single(granted).tx;
            Assert.Equal("tickets_15", granted[0].product);
            store.ConfirmPendingPurchase(transaction);
            // The id is confirmed, so delivering it again is refused and the number of grants
            // stays at one.
            Assert.False(store.Deliver(Catalogue[0], transaction));
            host.Step();
            Assert.Single(granted);
        }

        // After a restart the platform reports the same confirmed transaction again: no second grant.
        using (var host = new HeadlessHost(dataPath: folder))
        {
            // A new store of another kind, but its ledger is read from the same data folder, so it
            // knows the id granted before the restart.
            var store = new ScriptedStore(Catalogue, TransactionLedger.InDataFolder());
            int grants = 0;
            store.PurchaseCompleted += (_, _) => grants++;
            store.Initialize();
            host.Step();
            Assert.False(store.Redeliver("tickets_15", transaction));
            // An id the ledger has not seen counts as a new purchase, even of the same product, so
            // this is the one grant counted.
            Assert.True(store.Redeliver("tickets_15", "another"));
            host.Step();
            Assert.Equal(1, grants);
        }
        Directory.Delete(folder, true);
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "quelvar-ledger-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_transaction_not_confirmed_before_a_restart_is_reported_again_once_the_store_is_ready_and_never_after_confirmation()
    {
        var folder = TempFolder();
        var path = Path.Combine(folder, TransactionLedger.FileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, "old-1\n");   // the first format: one granted id a line
        try
        {
            using (var host = new HeadlessHost())
            {
                var store = new ScriptedStore(Catalogue, new TransactionLedger(path));
                store.Initialize();
                host.Step();
                store.Purchase("no_ads");
                // Completed but not confirmed, and the host closes without another step, so t1
                // stays in the ledger as still to be reported.
                store.CompleteNext("t1");
                // An id from the first format counts as granted, so it is refused here too.
                Assert.False(store.Redeliver("no_ads", "old-1"));
            }
            for (int run = 0; run < 2; run++)
            {
                using var host = new HeadlessHost();
                // The ledger is read from the file anew in each run, so nothing is carried over in
                // memory.
                var store = new ScriptedStore(Catalogue, new TransactionLedger(path));
                var reported = new List<string>();
                store.PurchaseCompleted += (p, tx) => reported.Add($"{p.Id} {tx}");
                store.Initialize();
                // Initialize alone reports nothing; the leftover transaction comes with the step
                // that makes the store ready.
                Assert.Empty(reported);
                host.Step();
                // Run 0 reports t1 and then confirms it; run 1 finds it granted and stays silent.
                Assert.Equal(run == 0 ? new[] { "no_ads t1" } : Array.Empty<string>(), reported);
                store.ConfirmPendingPurchase("t1");
            }
            // Read through a fresh ledger, to show that the confirmation reached the disk and that
            // confirming again in run 1 did not change it.
            Assert.Equal(TransactionState.Granted, new TransactionLedger(path).StateOf("t1"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_record_that_cannot_be_written_fails_the_purchase_and_one_that_cannot_be_read_keeps_the_store_closed()
    {
        var folder = TempFolder();
        var path = Path.Combine(folder, TransactionLedger.FileName);
        // A folder where the record's temporary file would go: every write fails, whoever runs the test.
        Directory.CreateDirectory(path + ".tmp");
        try
        {
            using (var host = new HeadlessHost())
            {
                var store = new ScriptedStore(Catalogue, new TransactionLedger(path));
                var log = new List<string>();
                store.PurchaseCompleted += (p, _) => log.Add("ok " + p.Id);
                store.PurchaseFailed += (p, r) => log.Add($"fail {p.Id} {r}");
                store.Initialize();
                host.Step();
                store.Purchase("no_ads");
                store.CompleteNext("t1");
                host.Step();
                // The purchase went through but could not be recorded, so it is reported as
                // failed: a grant without a record could be given twice after a restart.
                Assert.Equal(new[] { "fail no_ads PurchasingUnavailable" }, log);
                // The failed write leaves no trace in memory either, so t1 can still be handled as
                // new.
                Assert.Equal(TransactionState.Unknown, store.Ledger.StateOf("t1"));
            }

            // A file that fails to read (here one the kernel refuses to read from): no exception, purchases closed.
            using (var host = new HeadlessHost())
            {
                var ledger = new TransactionLedger("/proc/self/mem");
                // The constructor does not throw; it keeps the reason in Fault, which the store
                // takes over when it refuses to open.
                Assert.NotNull(ledger.Fault);
                var store = new ScriptedStore(Catalogue, ledger);
                var failed = new List<PurchaseFailureReason>();
                store.PurchaseFailed += (_, r) => failed.Add(r);
                store.Initialize();
                host.Step();
                Assert.False(store.IsInitialized);
                Assert.Equal(ledger.Fault, store.Fault);
                store.Purchase("no_ads");
                host.Step();
                Assert.Equal(new[] { PurchaseFailureReason.PurchasingUnavailable }, failed);
            }
        }
        finally { Directory.Delete(folder, true); }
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
        // Answers go to the purchase that has waited longest: tickets_15 takes the failure, and
        // no_ads is then completed as t1.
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
        // With AutoComplete on, the tap and the direct purchase below complete without a call to
        // CompleteNext.
        var store = new ScriptedStore(Catalogue) { AutoComplete = true };
        // Static, and the way the button and the listener reach the store, since neither is handed
        // one. It has to be cleared at the end, even after a failure, or later tests would find
        // this store.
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
            // Bought from the store directly. The button stays silent because its ProductId
            // differs, while the listener, which has none set, hears both.
            store.Purchase("tickets_15");
            host.Step();
            Assert.Equal(new[] { "no_ads" }, buttonHeard);
            Assert.Equal(new[] { "no_ads", "tickets_15" }, listenerHeard);
        }
        finally { InAppPurchasing.Store = null; }
    }
}
