/*
 * Supplies two stores that differ in who settles a purchase: a person at a dialog, or calling
 * code. StoreBase.Purchase checks the product and initialisation, then calls BeginPurchase, which
 * here holds the product until an answer arrives. Acceptance goes through Deliver, which records
 * the transaction in the ledger before queuing the completion event; refusal goes through Fail.
 * Both events are posted through ServiceThread, so callers must wait for them instead of reading
 * an outcome from the call.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Desktop store: a purchase opens a confirmation dialog over everything (Buy / Cancel); Buy completes it with a new
/// transaction id, Cancel fails it as cancelled by the user.
/// </summary>
public sealed class DesktopStore : StoreBase
{
    private StoreDialog? _dialog;
    /// <summary>
    /// The product awaiting an answer. Null while the dialog shows a failure, so closing that
    /// message reports nothing further.
    /// </summary>
    private StoreProduct? _pending;

    public DesktopStore(IEnumerable<StoreProduct> products, TransactionLedger? ledger = null) : base(products, ledger) { }

    /// <summary>
    /// The dialog object is kept and only deactivated, so a non-null field alone does not mean it
    /// is showing. Also true while a failure message is up.
    /// </summary>
    public bool IsDialogOpen => _dialog != null && _dialog.GameObject.ActiveSelf;
    public Button? BuyButton => _dialog?.Buy;
    public Button? CancelButton => _dialog?.Cancel;

    protected override void BeginPurchase(StoreProduct product)
    {
        // Only the newcomer fails; the purchase already on screen keeps its dialog and can still
        // be answered.
        if (_pending != null) { Fail(product, PurchaseFailureReason.ExistingPurchasePending); return; }
        _pending = product;
        _dialog ??= StoreDialog.Create(this);
        _dialog.Open(product);
    }

    internal void Answer(bool buy)
    {
        var product = _pending;
        // Cleared before anything else, so a second click finds no product and can only hide the
        // dialog, not deliver or fail the purchase again.
        _pending = null;
        if (product == null || !buy)
        {
            _dialog?.GameObject.SetActive(false);
            if (product != null) Fail(product, PurchaseFailureReason.UserCancelled);
            return;
        }
        // The ledger separates its fields by spaces, so the id must contain none; the "N" format
        // gives 32 hex digits without punctuation. When recording fails, Deliver has already
        // queued the failure event, so only the message is left to show.
        if (Deliver(product, "desktop-" + Guid.NewGuid().ToString("N"))) _dialog?.GameObject.SetActive(false);
        else _dialog?.ShowFailure("The purchase could not be recorded,\nso nothing was charged.");
    }

    private sealed class StoreDialog : Component
    {
        private TextLabel _title = null!, _text = null!;
        private Vector2 _cancelHome;
        public Button Buy = null!, Cancel = null!;

        public static StoreDialog Create(DesktopStore store)
        {
            var canvas = UiBuilder.ScreenCanvas("StoreDialog", 32100);
            DontDestroyOnLoad(canvas.GameObject);
            var dialog = canvas.GameObject.AddComponent<StoreDialog>();
            var dim = UiBuilder.Stretched(canvas.Transform, "Dim").GameObject.AddComponent<Image>();
            dim.Color = new Color(0, 0, 0, 0.6f);
            var panel = UiBuilder.Image(canvas.Transform, "Panel", new Color(0.16f, 0.17f, 0.22f), new Vector2(0.5f), new Vector2(860, 620), Vector2.Zero);
            dialog._title = UiBuilder.Label(panel.Transform, "Title", "Confirm purchase", 60, Color.White, new Vector2(0.5f, 1), new Vector2(800, 100), new Vector2(0, -80));
            dialog._text = UiBuilder.Label(panel.Transform, "Product", "", 48, new Color(1, 1, 1, 0.9f), new Vector2(0.5f), new Vector2(800, 200), new Vector2(0, 30));
            dialog.Buy = UiBuilder.Button(panel.Transform, "Buy", "Buy", new Color(0.2f, 0.7f, 0.3f), new Vector2(0.5f, 0), new Vector2(340, 130), new Vector2(190, 110));
            dialog.Cancel = UiBuilder.Button(panel.Transform, "Cancel", "Cancel", new Color(0.55f, 0.25f, 0.25f), new Vector2(0.5f, 0), new Vector2(340, 130), new Vector2(-190, 110));
            dialog._cancelHome = dialog.Cancel.GetComponent<RectTransform>()!.AnchoredPosition;
            // Wired once at creation because the dialog is reused; adding listeners in Open would
            // answer once more for each earlier purchase.
            dialog.Buy.OnClick.AddListener(() => store.Answer(true));
            dialog.Cancel.OnClick.AddListener(() => store.Answer(false));
            return dialog;
        }

        public void Open(StoreProduct product)
        {
            _text.Text = string.IsNullOrEmpty(product.Title) ? $"{product.Id}\n{product.LocalizedPriceText}" : $"{product.Title}\n{product.LocalizedPriceText}";
            _title.Text = "Confirm purchase";
            // Together with the title and Cancel resets, this undoes ShowFailure, which may have
            // been the dialog's last state.
            Buy.GameObject.SetActive(true);
            SetCancel("Cancel", _cancelHome);
            GameObject.SetActive(true);
        }

        /// <summary>The dialog stays up with the reason and a single button that closes it.</summary>
        public void ShowFailure(string message)
        {
            _title.Text = "Purchase failed";
            _text.Text = message;
            Buy.GameObject.SetActive(false);
            SetCancel("Close", new Vector2(0, _cancelHome.Y));
        }

        private void SetCancel(string text, Vector2 position)
        {
            var label = Cancel.GetComponentInChildren<TextLabel>();
            if (label != null) label.Text = text;
            Cancel.GetComponent<RectTransform>()!.AnchoredPosition = position;
        }
    }
}

/// <summary>Test double: purchases wait until the test completes or fails them.</summary>
public sealed class ScriptedStore : StoreBase
{
    private int _next;

    /// <summary>
    /// Without a ledger, one held in memory is used; passing null on would make the base open the
    /// file in the data folder.
    /// </summary>
    public ScriptedStore(IEnumerable<StoreProduct> products, TransactionLedger? ledger = null)
        : base(products, ledger ?? new TransactionLedger(null)) { }

    public List<StoreProduct> Pending { get; } = new();
    /// <summary>Complete every purchase at once.</summary>
    public bool AutoComplete { get; set; }

    protected override void BeginPurchase(StoreProduct product)
    {
        // Skips the waiting list, yet the completion event is still queued and not raised inside
        // Purchase.
        if (AutoComplete) { Deliver(product, NextId()); return; }
        Pending.Add(product);
    }

    /// <summary>Completes the oldest waiting purchase; returns its transaction id.</summary>
    public string CompleteNext(string? transactionId = null)
    {
        if (Pending.Count == 0) throw new InvalidOperationException("No purchase is waiting.");
        var product = Pending[0];
        Pending.RemoveAt(0);
        // A caller's own id can repeat an earlier transaction: if that one is already granted,
        // Deliver reports nothing. The counter advances only when no id is given.
        var id = transactionId ?? NextId();
        Deliver(product, id);
        return id;
    }

    public void FailNext(PurchaseFailureReason reason = PurchaseFailureReason.UserCancelled)
    {
        if (Pending.Count == 0) throw new InvalidOperationException("No purchase is waiting.");
        var product = Pending[0];
        Pending.RemoveAt(0);
        // The ledger is untouched, so a failed purchase is not reported again after a restart.
        Fail(product, reason);
    }

    /// <summary>Delivers a transaction as the platform would on a restore or a repeated callback.</summary>
    public bool Redeliver(string productId, string transactionId) =>
        Deliver(GetProduct(productId) ?? throw new ArgumentException($"Unknown product {productId}"), transactionId);

    // Unique across runs, as a real store's are: a later run must not reuse the id of a purchase an earlier one saved.
    private readonly string _run = Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Increments before use, so the first id ends in -1 and the second in -2, whichever method
    /// asked.
    /// </summary>
    private string NextId() => $"test-{_run}-{++_next}";
}
