using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>A real-money tile of a currency pack: its count, its store button and its price.</summary>
public abstract class BuyCurrencyPackView : Component
{
    /// <summary>The pack also removes ads; its panel grants it (the listener ignores its product).</summary>
    public bool NoAd;
    public int Count;
    public StoreButton? IAPButton;
    public TextLabel? PriceText;
    public TextLabel? CountText;

    public void Show(int count)
    {
        Count = count;
        if (CountText != null) CountText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (PriceText != null) PriceText.Text = IAPButton.GetPriceString();
    }
}

public class BuyCrystalView : BuyCurrencyPackView { }

public class BuyTicketView : BuyCurrencyPackView { }
