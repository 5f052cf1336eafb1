using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The developer overlay of the HUD; the factory removes a panel that is off on the template.</summary>
public class DebugHud : Component
{
    public GameObject? DebugPanel;
    public Button? ShowMediationDebugger;
}
