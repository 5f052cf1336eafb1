using CodeBase.Services.Wallet;

namespace CodeBase.UI.Windows;

/// <summary>Buying an environment object for coins; drawn below the HUD.</summary>
public class BuyEnvWindow : WindowBase
{
    protected IWalletService WalletService = null!;

    public void Construct(IWalletService walletService) => WalletService = walletService;
}
