/*
 * Turns a window id into the factory call that builds that window, so a button only has to know an
 * id. On construction the service subscribes to the factory's HUD event, and for each HUD that
 * arrives it hands itself to the open-window buttons inside. It keeps no record of what it opened,
 * so a repeated id asks the factory again.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Services;

public interface IWindowService : IService
{
    void Open(WindowId windowId);
}

/// <summary>Opens the windows that buttons open by id; hands itself to the HUD's open-window buttons.</summary>
public class WindowService : IWindowService
{
    private readonly IUIFactory _uiFactory;

    public WindowService(IUIFactory uiFactory)
    {
        _uiFactory = uiFactory;
        _uiFactory.OnHudCreated += InitOpenWindowButtons;
    }

    public void Open(WindowId windowId)
    {
        // An id without a case here opens nothing and raises no error.
        switch (windowId)
        {
            case WindowId.Shop: _uiFactory.CreateShop(); break;
            case WindowId.SettingsPanel: _uiFactory.CreateSettingsWindows(); break;
            case WindowId.SelectWeaponWindow: _uiFactory.CreateSelectWeaponWindow(); break;
            case WindowId.BackpackWindow: _uiFactory.CreateBackpackWindow(); break;
            case WindowId.AddCrystalsWindow: _uiFactory.CreateAddCrystalsWindow(); break;
            case WindowId.OpenChestWindow: _uiFactory.CreateOpenChestWindow(); break;
        }
    }

    private void InitOpenWindowButtons(GameObject hud)
    {
        foreach (var button in hud.GetComponentsInChildren<OpenWindowButton>(includeInactive: true))
            button.Init(this);
    }
}
