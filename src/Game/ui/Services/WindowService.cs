using CodeBase.Infrastructure.Services;
using CodeBase.Types;

namespace CodeBase.UI.Services;

public interface IWindowService : IService
{
    void Open(WindowId windowId);
}

public class WindowService : IWindowService
{
    private readonly IUIFactory _uiFactory;

    public WindowService(IUIFactory uiFactory) => _uiFactory = uiFactory;

    public void Open(WindowId windowId) { }
}
