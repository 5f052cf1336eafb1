/*
 * Hands the UI builders to the engine's template registry as delegates keyed by address; the
 * windows come last, through WindowTemplates, which registers a builder for each entry in its
 * table.
 */
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>Registers the UI root, joystick, HUD and window templates.</summary>
public static class UiTemplates
{
    public static void Register()
    {
        var templates = EngineRuntime.Templates;
        templates.Register(UIRootTemplate.Address, UIRootTemplate.Build);
        templates.Register(JoystickTemplate.Address, JoystickTemplate.Build);
        templates.Register(HudTemplate.StationPin, HudTemplate.BuildStationPin);
        templates.Register(HudTemplate.Address, HudTemplate.Build);
        WindowTemplates.Register();
    }
}
