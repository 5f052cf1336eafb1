/*
 * Holds the price and amount of one coin offer and copies them to its labels only when SetTexts is
 * called, so both values must be assigned before that.
 */
using System.Globalization;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>A tile that sells coins for crystals.</summary>
public class CoinsByGemsPanel : Component
{
    public Button Button = null!;
    public TextLabel? TitleText;
    public TextLabel? CostText;
    public int CostInGems;
    public int CoinsCountAdd;

    public void SetTexts()
    {
        if (TitleText != null) TitleText.Text = CoinsCountAdd.ToString(CultureInfo.InvariantCulture);
        if (CostText != null) CostText.Text = CostInGems.ToString(CultureInfo.InvariantCulture);
    }
}
