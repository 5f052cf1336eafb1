/*
 * Declares a wallet that keeps a count per currency and takes part in saving and loading;
 * IMultiWalletService fixes the currency to CurrencyType.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;

namespace CodeBase.Services.Wallet;

public interface IGenericWallet<TCurrency> : IService, IPersistentSaveProgress
{
    /// <summary>
    /// Subscribe with +=, since a plain assignment drops the handlers already attached.
    /// </summary>
    Action<TCurrency>? OnCurrencyChanged { get; set; }
    int GetCurrencyCount(TCurrency type);
    bool IsEnoughCurrency(TCurrency type, int count);
    void TakeCurrency(TCurrency type, int count);
    void SetCurrency(TCurrency type, int count);
    void AddCurrency(TCurrency type, int count);
    void SaveWallet();
}

public interface IMultiWalletService : IGenericWallet<CurrencyType> { }
