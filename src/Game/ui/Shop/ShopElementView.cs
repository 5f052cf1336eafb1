using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>A tile of the shop that goes once its offer is bought.</summary>
public class ShopElementView : Component
{
    public bool OneTimeOffer;
    public PurchaseType PurchaseType;
}
