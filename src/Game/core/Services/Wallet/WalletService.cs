/*
 * Serves coin and crystal calls over a shared multi wallet, which holds the balances, so this
 * class keeps no counts of its own. Calls by CurrencyType are routed through the coin and crystal
 * methods, because AddCoins and AddCrystals also raise a statistic in the progress record; other
 * currencies go straight to the multi wallet. The constructor registers the service for saving and
 * loading, and on load it moves counts from older fields into the multi wallet.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.Utilities;

namespace CodeBase.Services.Wallet;

public interface IWalletService : IService, IPersistentSaveProgress
{
    Action? CoinsCountChanged { get; set; }
    Action? CrystalsCountChanged { get; set; }
    int Coins { get; }
    int Crystals { get; }
    void AddCoins(int count);
    void SetCoins(int count);
    void TakeCoins(int count);
    int GetCoins();
    bool IsEnoughCoin(int count);
    void AddCrystals(int count);
    void SetCrystals(int count);
    void TakeCrystals(int count);
    int GetCrystals();
    bool IsEnoughCrystals(int count);
    int GetCurrencyCount(CurrencyType type);
    bool IsEnoughCurrency(CurrencyType type, int count);
    void TakeCurrency(CurrencyType type, int count);
    void SetCurrency(CurrencyType type, int count);
    void AddCurrency(CurrencyType type, int count);
    void SaveWallet();
}

/// <summary>Coin and crystal operations over the multi wallet, with the per-level statistics and the move of older counts.</summary>
public class WalletService : IWalletService
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPersistentProgressService _persistentProgress;
    private readonly IMultiWalletService _multiWalletService;

    public WalletService(ISaveLoadService saveLoadService, IPersistentProgressService persistentProgress, IMultiWalletService multiWalletService)
    {
        _saveLoadService = saveLoadService;
        _persistentProgress = persistentProgress;
        _multiWalletService = multiWalletService;
        saveLoadService.ProgressWriters.Add(this);
        // MultiCurrencyWallet registers itself in its own constructor, so it is already in the
        // list by now. Its load overwrites balances, so it has to run before LoadProgress below
        // adds the older counts.
        saveLoadService.ProgressReaders.Add(this);
    }

    public Action? CoinsCountChanged { get; set; }
    public Action? CrystalsCountChanged { get; set; }

    /// <summary>
    /// The setter replaces the balance, whereas SetCoins adds to it: from 100, setting Coins to 30
    /// leaves 30, while SetCoins(30) leaves 130.
    /// </summary>
    public int Coins
    {
        get => GetCoins();
        set => _multiWalletService.SetCurrency(CurrencyType.Coins, value);
    }

    public int Crystals
    {
        get => GetCrystals();
        set => _multiWalletService.SetCurrency(CurrencyType.Crystal, value);
    }

    public void AddCoins(int count)
    {
        // Needs a progress record: a null Progress or WalletData throws here, before the balance
        // changes. TakeCoins leaves this statistic alone, so spending does not lower it.
        var statistics = _persistentProgress.Progress.WalletData;
        statistics.CoinsCollectByBiom = CountMath.Add(statistics.CoinsCollectByBiom, count);
        _multiWalletService.AddCurrency(CurrencyType.Coins, count);
    }

    /// <summary>
    /// Credits the balance without touching CoinsCollectByBiom, so LoadProgress can move older
    /// coins over without counting them as collected.
    /// </summary>
    public void SetCoins(int count) => _multiWalletService.AddCurrency(CurrencyType.Coins, count);
    public void TakeCoins(int count) => _multiWalletService.TakeCurrency(CurrencyType.Coins, count);
    public int GetCoins() => _multiWalletService.GetCurrencyCount(CurrencyType.Coins);
    public bool IsEnoughCoin(int count) => _multiWalletService.IsEnoughCurrency(CurrencyType.Coins, count);

    public void AddCrystals(int count)
    {
        var statistics = _persistentProgress.Progress.WalletData;
        statistics.CrystalsCollectByBiom = CountMath.Add(statistics.CrystalsCollectByBiom, count);
        _multiWalletService.AddCurrency(CurrencyType.Crystal, count);
    }

    public void SetCrystals(int count) => _multiWalletService.AddCurrency(CurrencyType.Crystal, count);
    public void TakeCrystals(int count) => _multiWalletService.TakeCurrency(CurrencyType.Crystal, count);
    public int GetCrystals() => _multiWalletService.GetCurrencyCount(CurrencyType.Crystal);
    public bool IsEnoughCrystals(int count) => _multiWalletService.IsEnoughCurrency(CurrencyType.Crystal, count);

    /// <summary>
    /// None has no case of its own here and reaches the multi wallet. MultiCurrencyWallet creates a
    /// wallet on first request, so a currency not seen before answers 0.
    /// </summary>
    public int GetCurrencyCount(CurrencyType type) => type switch
    {
        CurrencyType.Crystal => GetCrystals(),
        CurrencyType.Coins => GetCoins(),
        _ => _multiWalletService.GetCurrencyCount(type),
    };

    // Tickets and Vip go to their own wallets rather than being answered from the coin balance.
    public bool IsEnoughCurrency(CurrencyType type, int count) => type switch
    {
        CurrencyType.Crystal => IsEnoughCrystals(count),
        CurrencyType.Coins => IsEnoughCoin(count),
        _ => _multiWalletService.IsEnoughCurrency(type, count),
    };

    public void TakeCurrency(CurrencyType type, int count)
    {
        switch (type)
        {
            case CurrencyType.Crystal: TakeCrystals(count); break;
            case CurrencyType.Coins: TakeCoins(count); break;
            // Ignored, so that no wallet is created or changed for None.
            case CurrencyType.None: break;
            default: _multiWalletService.TakeCurrency(type, count); break;
        }
    }

    /// <summary>
    /// Adds count to the balance and bypasses the collected statistics; AddCurrency also counts
    /// coins and crystals there.
    /// </summary>
    public void SetCurrency(CurrencyType type, int count)
    {
        switch (type)
        {
            case CurrencyType.Crystal: SetCrystals(count); break;
            case CurrencyType.Coins: SetCoins(count); break;
            case CurrencyType.None: break;
            default: _multiWalletService.AddCurrency(type, count); break;
        }
    }

    public void AddCurrency(CurrencyType type, int count)
    {
        switch (type)
        {
            case CurrencyType.Crystal: AddCrystals(count); break;
            case CurrencyType.Coins: AddCoins(count); break;
            case CurrencyType.None: break;
            default: _multiWalletService.AddCurrency(type, count); break;
        }
    }

    /// <summary>
    /// Asks the save service directly, without the delay MultiCurrencyWallet puts before its
    /// autosave.
    /// </summary>
    public void SaveWallet() => _saveLoadService.SaveProgress();

    /// <summary>
    /// Nothing to write: the multi wallet saves the balances, and the statistics already live in
    /// the progress record.
    /// </summary>
    public void UpdateProgress(PlayerProgress progress) { }

    /// <summary>
    /// Moves older counts into the multi wallet: a balance of 120 and a CoinsCount of 30 become 150
    /// and 0.
    /// </summary>
    public void LoadProgress(PlayerProgress progress)
    {
        var data = progress.WalletData;
        if (data == null) return;
        if (data.CoinsCount > 0)
        {
            SetCoins(data.CoinsCount);
            // Cleared so that loading this record again does not add the same coins twice.
            data.CoinsCount = 0;
        }
        if (data.CrystalsCount > 0)
        {
            SetCrystals(data.CrystalsCount);
            data.CrystalsCount = 0;
        }
    }
}
