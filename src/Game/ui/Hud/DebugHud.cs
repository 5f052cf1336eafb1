/*
 * Component that exposes one button reference and runs no logic itself.
 */
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The developer overlay.</summary>
public class DebugHud : Component
{
    public Button? ShowMediationDebugger;
}
