/*
 * Runs desktop purchases through a booted game and checks what the player is left with when the
 * process dies or the purchase record fails. Launch ties one folder to the preferences and the
 * ledger, Buy goes through the shop and the store's dialog, and Snapshot copies the folder between
 * frames so that later launches can start from that exact moment. The store is held in the static
 * PlatformSdks.Store, so it has to be assigned before the game boots. The tests on failures put in
 * a ledger path or a store that throws, and look for the message shown to the player.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Platform;
using CodeBase.UI.Shop;
using Quelvar.Content.Shop;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Shop;

/// <summary>
/// A desktop purchase in the real game with its saves and purchase record in real files: the process is killed at
/// every frame after Buy (the data folder as it stands is copied), and every restart from a copy ends with the
/// crystals granted exactly once.
/// </summary>
public sealed class PurchaseDurabilityTests : IDisposable
{
    private const int PackCrystals = 600;
    /// <summary>
    /// The test framework makes a new instance for each test, so the random suffix gives each its
    /// own folder. Nothing is created here; the tests that need the folder create it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelvar-purchase-" + Guid.NewGuid().ToString("N"));

    private static string Ledger(string folder) => Path.Combine(folder, TransactionLedger.FileName);

    /// <summary>
    /// The caller disposes the returned game. The curtain has to be gone before returning, because
    /// it takes the taps that Buy makes.
    /// </summary>
    private static GameHarness Launch(string folder, out DesktopStore store)
    {
        var game = new GameHarness(new FilePreferenceStore(folder));
        store = new DesktopStore(StoreCatalogue.Products, new TransactionLedger(Ledger(folder)));
        PlatformSdks.Store = store;
        game.Boot<BuildingAndRestoreState>();
        game.WaitForCurtain();
        return game;
    }

    /// <summary>
    /// Copies only the files directly in the folder, while the game that writes them may still be
    /// running. File.Copy without overwrite throws on an existing file, so each name can be used
    /// once per test.
    /// </summary>
    private string Snapshot(string from, string name)
    {
        var to = Path.Combine(_root, name);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }

    /// <summary>
    /// Tile 4 holds the crystal packs and index 1 is the pack of 600, matching PackCrystals. The
    /// scroll comes first because a tap lands at the widget's place on screen.
    /// </summary>
    private static void Buy(GameHarness game, DesktopStore store)
    {
        var shop = game.OpenShop();
        game.ScrollTo(shop, 4);
        game.Tap(shop.GetComponentInChildren<PanelCrystalsKit>(includeInactive: true)!.BuyCrystalViews[1].IAPButton!);
        Assert.True(store.IsDialogOpen);
        game.Tap(store.BuyButton!);
    }

    [Fact]
    public void A_kill_at_any_frame_after_buy_ends_with_the_crystals_granted_exactly_once_after_restart()
    {
        var live = Path.Combine(_root, "live");
        var snapshots = new List<string>();
        string transaction;
        using (var game = Launch(live, out var store))
        {
            Buy(game, store);
            // Single throws unless exactly one transaction is pending, so this also proves that
            // the record was made before any crystals were checked.
            transaction = store.Ledger.Pending().Single().TransactionId;
            snapshots.Add(Snapshot(live, "frame-0"));
            for (int frame = 1; frame <= 6; frame++)
            {
                game.Step();
                snapshots.Add(Snapshot(live, "frame-" + frame));
            }
            Assert.Equal(PackCrystals, game.Wallet().Crystals);
            Assert.Equal(TransactionState.Granted, store.Ledger.StateOf(transaction));
        }
        // Killed between the two writes: the goods saved, the store's record still pending.
        var between = Snapshot(snapshots[^1], "between");
        // The last snapshot has the wallet with 600 crystals, and the ledger of frame 0 still
        // calls the transaction pending. A restart from this pair must settle the record without
        // paying again.
        File.Copy(Ledger(snapshots[0]), Ledger(between), overwrite: true);
        snapshots.Add(between);
        Assert.Equal(TransactionState.Pending, new TransactionLedger(Ledger(between)).StateOf(transaction));

        foreach (var folder in snapshots)
        {
            // The second restart runs on what the first one left. From frame 0 the first has to
            // end at 600 and save it; a repeated grant in the second would show 1200.
            for (int restart = 0; restart < 2; restart++)
            {
                using var game = Launch(folder, out var store);
                game.Step(3);
                Assert.True(PackCrystals == game.Wallet().Crystals, $"{Path.GetFileName(folder)}, restart {restart}: {game.Wallet().Crystals} crystals");
                Assert.Equal(TransactionState.Granted, store.Ledger.StateOf(transaction));
                Assert.Empty(game.Logs.Errors);
                game.Persist();
            }
        }
    }

    [Fact]
    public void A_purchase_record_that_cannot_be_written_fails_the_purchase_in_the_dialog_and_grants_nothing()
    {
        var folder = Path.Combine(_root, "blocked");
        // A directory sits where the temporary file would go, which blocks the write without
        // relying on file permissions. The call also creates the parent folder.
        Directory.CreateDirectory(Ledger(folder) + ".tmp");   // every write of the record fails, whoever runs the test
        using var game = Launch(folder, out var store);
        Buy(game, store);
        game.Step(2);
        Assert.True(store.IsDialogOpen, "the dialog closed as if the purchase had succeeded");
        // The dialog stays open with its Buy button hidden, so Cancel is the way out, and
        // cancelling must not grant anything either.
        Assert.False(store.BuyButton!.GameObject.ActiveSelf);
        Assert.Equal(0, game.Wallet().Crystals);
        game.Tap(store.CancelButton!);
        Assert.False(store.IsDialogOpen);
        Assert.Equal(0, game.Wallet().Crystals);
    }

    [Fact]
    public void A_purchase_record_that_cannot_be_read_leaves_the_game_playable_without_purchases_and_says_so()
    {
        using var game = new GameHarness();
        PlatformSdks.Store = new DesktopStore(StoreCatalogue.Products, new TransactionLedger("/proc/self/mem"));
        game.Boot<BuildingAndRestoreState>();
        var notice = EngineObject.FindObjectOfType<StartupNotice>();
        Assert.NotNull(notice);
        Assert.Contains("Purchases are unavailable", notice!.Message);
        // The path has to appear in the log as well, since the notice is only checked for its
        // general wording.
        Assert.Contains(game.Logs.Errors, e => e.Contains("/proc/self/mem"));
    }

    [Fact]
    public void A_file_fault_while_starting_shows_the_error_instead_of_hanging_behind_the_curtain()
    {
        using var game = new GameHarness();
        PlatformSdks.Store = new FaultyStore();
        // Start is used with a wait of up to 600 steps for the error, because initialization
        // throws and no later state can be counted on.
        game.Start();
        Assert.True(game.Host.StepUntil(() => EngineObject.FindObjectOfType<StartupError>() != null, 600), "no error was shown");
        Assert.Contains("Access to the path", EngineObject.FindObjectOfType<StartupError>()!.Message);
        Assert.Contains(game.Logs.Errors, e => e.Contains("Access to the path"));
    }

    /// <summary>
    /// Throws from Initialize and otherwise stays inert. The empty event accessors drop
    /// subscribers, so no event can ever reach the game.
    /// </summary>
    private sealed class FaultyStore : IStore
    {
        public bool IsInitialized => false;
        public IReadOnlyList<StoreProduct> Products => Array.Empty<StoreProduct>();
        public string? Fault => null;
        public event Action? Initialized { add { } remove { } }
        public event Action<StoreProduct, string>? PurchaseCompleted { add { } remove { } }
        public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed { add { } remove { } }
        public void Initialize() => throw new UnauthorizedAccessException("Access to the path '/data/transactions.txt' is denied.");
        public StoreProduct? GetProduct(string productId) => null;
        public void Purchase(string productId) { }
        public void ConfirmPendingPurchase(string transactionId) { }
    }

    /// <summary>
    /// Some tests never touch the folder, so its existence is checked before the delete, which
    /// would throw on a missing directory.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
