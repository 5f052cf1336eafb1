using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// Buying an environment object for coins; drawn below the HUD. The buy button works only while the wallet can pay;
/// a click runs the caller's purchase and closes the window. The window takes no coins itself.
/// </summary>
public class BuyEnvWindow : WindowBase
{
    public TextLabel? ItemNameText;
    public TextLabel? CostText;
    public Button? Button;
    public CanvasGroup? CanvasGroup;
    public int Cost;

    protected IWalletService WalletService = null!;
    private Action? _destroySelf;

    public void Construct(IWalletService walletService) => WalletService = walletService;

    public void Construct(IWalletService walletService, IPersistentProgressService progressService)
    {
        WalletService = walletService;
        Construct(progressService);
    }

    public bool CanBuy => CanvasGroup == null || CanvasGroup.Interactable;

    public void Init(int cost, string itemName, Action action)
    {
        Cost = cost;
        if (Button != null)
        {
            // The window is cached and reused: a purchase bound by an earlier spot must not ride along.
            Button.OnClick.RemoveAllListeners();
            Button.OnClick.AddListener(action);
            Button.OnClick.AddListener(_destroySelf ??= DestroyWindow);
        }
        if (CostText != null) CostText.Text = cost.ToString();
        if (ItemNameText != null) ItemNameText.Text = itemName;
        UpdateBuyState();
    }

    protected override void Initialize() => UpdateBuyState();

    // Coins can arrive or go while the window is open (a pickup, another purchase).
    protected override void Update() => UpdateBuyState();

    private void UpdateBuyState()
    {
        if (CanvasGroup == null) return;
        bool canPay = WalletService != null && WalletService.IsEnoughCoin(Cost);
        if (CanvasGroup.Interactable != canPay)
        {
            CanvasGroup.Interactable = canPay;
            CanvasGroup.Alpha = canPay ? 1f : 0.6f;
        }
    }
}
