/*
 * Checks currency counts, their delayed saving and the move of older counts into wallets. Fixture
 * wires the real services to a HeadlessHost whose preference store counts writes, so a test can
 * tell when a save happened. MultiCurrencyWallet holds the balances and schedules saves, while
 * WalletService passes calls on to it and also counts coins gained in the level. Timers advance
 * only when a test steps the host.
 */
using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

/// <summary>
/// xunit runs the classes of one collection one after another, so this class does not overlap with
/// BarricadeWaitersTests, which measures allocations too.
/// </summary>
[Collection(AllocationCounts.Name)]
public class WalletTests
{
    private const string Key = SaveLoadService.ProgressKey;

    private sealed class Fixture : IDisposable
    {
        public readonly CountingPreferenceStore Prefs = new();
        public readonly HeadlessHost Host;
        public readonly PersistentProgressService Progress;
        public readonly SaveLoadService Save;
        public readonly MultiCurrencyWallet Multi;
        public readonly WalletService Facade;

        /// <summary>
        /// The order follows the dependencies: the host with its counting store comes first, and
        /// the progress object exists before the save service and wallets built on it. All of them
        /// share this one Progress, so tests can inspect the record directly.
        /// </summary>
        public Fixture()
        {
            Host = new HeadlessHost(preferences: Prefs);
            Progress = new PersistentProgressService { Progress = new PlayerProgress("Main") };
            Save = new SaveLoadService(Progress);
            Multi = new MultiCurrencyWallet(Save);
            Facade = new WalletService(Save, Progress, Multi);
        }

        public void LoadAll()
        {
            // ToArray takes a snapshot, so a reader that registers another one while loading
            // cannot invalidate the loop.
            foreach (var reader in Save.ProgressReaders.ToArray()) reader.LoadProgress(Progress.Progress);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Older_counts_move_into_the_wallets_once_without_touching_level_statistics()
    {
        using var f = new Fixture();
        f.Progress.Progress.WalletData.CoinsCount = 120;
        f.Progress.Progress.WalletData.CrystalsCount = 4;
        f.Progress.Progress.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 30));

        // The first load adds the old 120 to the existing 30 and clears the old count. The second
        // must still give 150; if the old count were left in place it would give 270.
        f.LoadAll();
        f.Save.SaveProgressImmediate();
        f.LoadAll();

        Assert.Equal(150, f.Facade.Coins);
        Assert.Equal(4, f.Facade.Crystals);
        Assert.Equal((0, 0), (f.Progress.Progress.WalletData.CoinsCount, f.Progress.Progress.WalletData.CrystalsCount));
        Assert.Equal(0, f.Progress.Progress.WalletData.CoinsCollectByBiom);
    }

    [Fact]
    public void A_burst_of_changes_saves_once_two_seconds_after_its_first_change()
    {
        using var f = new Fixture();
        // Changes fall at 0, 0.5 and 1.0 s and the loop ends at 1.5 s. The steps below reach 1.9 s
        // with no write and 2.15 s with one, so the delay runs from the first change; counted from
        // the last it would end at 3.0 s.
        for (int i = 0; i < 3; i++)
        {
            f.Facade.AddCoins(5);
            f.Host.StepSeconds(0.5f);
        }
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0, f.Prefs.WritesOf(Key));

        f.Host.StepSeconds(0.25f);
        Assert.Equal(1, f.Prefs.WritesOf(Key));
        var stored = f.Save.LoadProgress()!;
        Assert.Equal(15, stored.Wallets.Single(w => w.CurrencyType == CurrencyType.Coins).Count);
        Assert.Equal(15, stored.WalletData.CoinsCollectByBiom);

        // A change after that save is saved again in its turn.
        f.Facade.AddCoins(1);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(2, f.Prefs.WritesOf(Key));
    }

    [Fact]
    public void Steady_income_is_in_the_store_never_more_than_about_two_seconds_late()
    {
        using var f = new Fixture();
        int worstLag = 0;
        for (int tick = 0; tick < 160; tick++)
        {
            f.Facade.AddCoins(1);
            f.Host.StepSeconds(0.1f);
            // Before the first save the store has no record, which counts as 0 coins stored.
            int stored = f.Save.LoadProgress()?.Wallets.SingleOrDefault(w => w.CurrencyType == CurrencyType.Coins)?.Count ?? 0;
            // The lag is taken after each step, so the result is the worst moment over 16 s and
            // several saves. The lower bound of 1 confirms that saving really is delayed.
            worstLag = Math.Max(worstLag, f.Facade.Coins - stored);
        }
        // One coin every 0.1 s: 21 coins is 2.1 s of income (the wallet's 2 s and the store's debounce).
        Assert.InRange(worstLag, 1, 21);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(2_147_483_000, 1_000, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(10, -4, 6)]
    public void Adding_stops_at_the_ends_of_the_count_instead_of_wrapping_round(int start, int added, int expected)
    {
        using var f = new Fixture();
        f.Multi.SetCurrency(CurrencyType.Coins, start);
        f.Facade.AddCoins(added);
        Assert.Equal(expected, f.Facade.Coins);
        // The level count receives the full amount added, even when the balance was capped: in the
        // first row the wallet gains 10 but this count gains 100. SetCurrency leaves it untouched.
        Assert.Equal(Math.Clamp((long)added, int.MinValue, int.MaxValue), f.Progress.Progress.WalletData.CoinsCollectByBiom);

        // The mirrored case runs subtraction into the opposite ends: in the first row the balance
        // starts at 10 - int.MaxValue, and taking 100 stops at int.MinValue. The long cast keeps
        // the expected value from wrapping.
        f.Multi.SetCurrency(CurrencyType.Crystal, -start);
        f.Multi.TakeCurrency(CurrencyType.Crystal, added);
        Assert.Equal(Math.Clamp(-(long)start - added, int.MinValue, int.MaxValue), f.Multi.GetCurrencyCount(CurrencyType.Crystal));
    }

    [Fact]
    public void The_facade_counts_level_gains_and_routes_other_currencies_to_their_own_wallets()
    {
        using var f = new Fixture();
        f.Facade.AddCoins(5);
        // Adding straight to the wallet raises the balance to 10 but bypasses the facade's level
        // count, which stays at 5.
        f.Multi.AddCurrency(CurrencyType.Coins, 5);
        Assert.Equal((10, 5), (f.Facade.Coins, f.Progress.Progress.WalletData.CoinsCollectByBiom));

        Assert.Equal(0, f.Multi.GetCurrencyCount(CurrencyType.Ticket));
        Assert.False(f.Facade.IsEnoughCurrency(CurrencyType.Ticket, 3));
        f.Facade.AddCurrency(CurrencyType.Ticket, 3);
        Assert.True(f.Facade.IsEnoughCurrency(CurrencyType.Ticket, 3));
        f.Facade.TakeCurrency(CurrencyType.Ticket, 2);
        Assert.Equal(1, f.Facade.GetCurrencyCount(CurrencyType.Ticket));

        // Taking does not stop at zero: 10 - 25 leaves -15, so a caller that must not overdraw has
        // to ask IsEnoughCurrency first.
        f.Facade.TakeCoins(25);
        Assert.Equal(-15, f.Facade.Coins);
    }

    [Fact]
    public void A_wallet_calls_only_the_subscribers_present_when_it_was_created()
    {
        using var f = new Fixture();
        var early = new List<CurrencyType>();
        var late = new List<CurrencyType>();
        f.Multi.OnCurrencyChanged += early.Add;
        // This first use creates the coin wallet, which keeps the subscribers of that moment. The
        // later one is therefore never called for coins, but is for crystals, whose wallet is
        // created after it subscribed. Subscribe before a currency is first used.
        f.Multi.AddCurrency(CurrencyType.Coins, 1);
        f.Multi.OnCurrencyChanged += late.Add;

        f.Multi.AddCurrency(CurrencyType.Coins, 1);
        f.Multi.AddCurrency(CurrencyType.Crystal, 1);

        Assert.Equal(new[] { CurrencyType.Coins, CurrencyType.Coins, CurrencyType.Crystal }, early);
        Assert.Equal(new[] { CurrencyType.Crystal }, late);
    }

    [Fact]
    public void Flushing_writes_a_pending_wallet_change_into_the_record_at_once()
    {
        using var f = new Fixture();
        f.Facade.AddCoins(7);
        f.Multi.FlushPendingSave();
        Assert.Equal(1, f.Prefs.WritesOf(Key));
        Assert.Equal(7, f.Progress.Progress.Wallets.Single().Count);
        // Waiting past the two-second delay shows that the flush left no second save behind.
        f.Host.StepSeconds(3f);
        Assert.Equal(1, f.Prefs.WritesOf(Key));
    }

    [Fact]
    public void After_an_autosave_the_kept_timer_saves_the_next_change_as_a_new_one_would_and_a_flush_has_nothing_left()
    {
        using var f = new Fixture();
        f.Facade.AddCoins(1);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, f.Prefs.WritesOf(Key));
        f.Multi.FlushPendingSave();
        Assert.Equal(1, f.Prefs.WritesOf(Key));

        // The first change has already created the wallet and its timer, so this one must reuse
        // both and allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Facade.AddCoins(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The reused timer must run its full delay again: no write at 1.9 s, one by 2.1 s.
        f.Host.StepSeconds(1.9f);
        Assert.Equal(1, f.Prefs.WritesOf(Key));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(2, f.Prefs.WritesOf(Key));

        // Tweens killed wholesale (a level change) take the timer with them; the next change still saves.
        Tween.KillAll();
        f.Facade.AddCoins(1);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(3, f.Prefs.WritesOf(Key));
        Assert.Equal(3, f.Save.LoadProgress()!.Wallets.Single(w => w.CurrencyType == CurrencyType.Coins).Count);
    }
}
