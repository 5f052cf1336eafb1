using CodeBase.Data;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.Wallet;

/// <summary>
/// One wallet per currency, created on first use. A change schedules a save 2 s later; further changes push it back,
/// but never past 2 s after the first change not yet saved, so steady income is saved every 2 s instead of never.
/// </summary>
public class MultiCurrencyWallet : IMultiWalletService
{
    private const float AutosaveDelay = 2f;
    private const float AutosaveMaxWait = 2f;

    private readonly List<CodeBase.Data.Wallet> _wallets;
    private readonly ISaveLoadService _saveLoadService;
    private readonly Action _save;
    private Tween? _saveTween;
    private float _unsavedSince;

    public MultiCurrencyWallet(ISaveLoadService saveLoadService)
    {
        _wallets = new List<CodeBase.Data.Wallet>();
        _saveLoadService = saveLoadService;
        _save = saveLoadService.SaveProgress;
        saveLoadService.ProgressWriters.Add(this);
        saveLoadService.ProgressReaders.Add(this);
        OnCurrencyChanged += OnChanged;
    }

    public Action<CurrencyType>? OnCurrencyChanged { get; set; }

    public IReadOnlyList<CodeBase.Data.Wallet> Wallets => _wallets;

    public int GetCurrencyCount(CurrencyType type) => GetWallet(type).Count;

    public bool IsEnoughCurrency(CurrencyType type, int count) => GetWallet(type).Count >= count;

    public void AddCurrency(CurrencyType type, int count)
    {
        var wallet = GetWallet(type);
        wallet.Count = CountMath.Add(wallet.Count, count);
    }

    public void TakeCurrency(CurrencyType type, int count)
    {
        var wallet = GetWallet(type);
        wallet.Count = CountMath.Subtract(wallet.Count, count);
    }

    public void SetCurrency(CurrencyType type, int count) => GetWallet(type).Count = count;

    public void SaveWallet()
    {
        // A burst of credits (coins flying in) pushes the one pending save back instead of making a call per credit.
        float now = Time.TimeSinceStart;
        if (_saveTween != null && _saveTween.IsActive() && !_saveTween.IsComplete())
        {
            if (now + AutosaveDelay <= _unsavedSince + AutosaveMaxWait) _saveTween.Restart();
            return;
        }
        _unsavedSince = now;
        // The timer is kept once it has fired and re-armed as new, so a fight's steady income makes no timer per save.
        if (_saveTween != null && _saveTween.IsActive()) _saveTween.RestartAsNew();
        else _saveTween = Tween.DelayedCall(AutosaveDelay, _save).SetAutoKill(false);
    }

    /// <summary>
    /// Runs a pending autosave now as a full write pass, so the record holds the live counts before it is read
    /// back (a level load) or before the application goes away.
    /// </summary>
    public void FlushPendingSave()
    {
        if (_saveTween == null || !_saveTween.IsActive() || _saveTween.IsComplete()) return;
        _saveTween.KillMe();
        _saveTween = null;
        _saveLoadService.SaveProgressImmediate();
    }

    public void LoadProgress(PlayerProgress progress)
    {
        if (progress.Wallets == null) return;
        foreach (var saved in progress.Wallets)
            GetWallet(saved.CurrencyType).Count = saved.Count;
    }

    public void UpdateProgress(PlayerProgress progress) => progress.SaveWallets(_wallets);

    private CodeBase.Data.Wallet GetWallet(CurrencyType type)
    {
        foreach (var wallet in _wallets)
            if (wallet.CurrencyType == type) return wallet;
        var created = new CodeBase.Data.Wallet(type, 0) { OnChanged = OnCurrencyChanged };
        _wallets.Add(created);
        return created;
    }

    private void OnChanged(CurrencyType type) => SaveWallet();
}
