using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A counter's "+" button and its image.</summary>
[Serializable]
public class CurrencyRef
{
    public Button? Button;
    public Image? CurrencyPlusImg;
}

/// <summary>The buttons of the currency panel; <see cref="ActiveCurrencyButtons"/> can be bound on the template.</summary>
public class CurrencyPanel : Component
{
    public List<CurrencyRef> _currencyButtons = new();

    public void ActiveCurrencyButtons(bool active)
    {
        foreach (var currency in _currencyButtons)
        {
            if (currency.CurrencyPlusImg != null) currency.CurrencyPlusImg.Enabled = active;
            if (currency.Button != null) currency.Button.Interactable = active;
        }
    }
}
