/*
 * On a click, brings up the shop and scrolls it to the tile at Index, reusing the factory's shop
 * window while that is alive and active and creating one otherwise.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>Opens the shop (or uses the open one) and centres one of its tiles.</summary>
public class LinkToShopButton : Component
{
    public int Index;
    public Button? Button;
    private IUIFactory? _uIFactory;

    protected override void Awake()
    {
        _uIFactory = AllServices.Container.Single<IUIFactory>();
        Button ??= GetComponent<Button>();
        Button?.OnClick.AddListener(Open);
    }

    public void Open()
    {
        if (_uIFactory == null) return;
        // Being alive is tested first, so ActiveSelf is read only on a window that still exists.
        var shop = EngineObject.IsAlive(_uIFactory.ShopWindow) && _uIFactory.ShopWindow!.GameObject.ActiveSelf
            ? _uIFactory.ShopWindow
            : _uIFactory.CreateShop();
        shop.AutoScrollToPosition?.CenterOnItemWithSkipFrame(Index);
    }
}
