using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A button that opens a window by id through the window service given to it when the HUD is created.</summary>
public class OpenWindowButton : Component
{
    public Button Button = null!;
    public WindowId WindowId;
    private IWindowService? _windowService;

    public void Init(IWindowService windowService) => _windowService = windowService;

    public void Open() => _windowService?.Open(WindowId);

    protected override void Awake()
    {
        Button ??= GetComponent<Button>()!;
        Button?.OnClick.AddListener(Open);
    }
}
