using System.Numerics;
using CodeBase.DevTools;
using CodeBase.UI.Elements;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The HUD's developer panel on the left edge: a DEBUG toggle over a column of progress actions and the ads debugger
/// button. It is on in the template; the UI factory removes it outside a developer build.
/// </summary>
internal static class DebugPanelTemplate
{
    private static readonly Vector2 ButtonSize = new(240, 76);
    private const float Step = 86;

    public static void Build(Transform hud, DebugHud debug)
    {
        var panel = Rect(hud, "DebugPanel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, 830), new Vector2(24, 200)).GameObject;
        debug.DebugPanel = panel;
        var viewer = panel.AddComponent<ProgressViewer>();
        var logic = panel.AddComponent<DebugProgressPanel>();
        logic.Viewer = viewer;
        logic.Toggle = TextButton(panel.Transform, "Toggle", "Gray", "DEBUG", 34, TopCenter, new Vector2(240, 84), new Vector2(0, -42));

        var actions = UiBuilder.Rect(panel.Transform, "Actions", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero).GameObject;
        logic.Actions = actions;
        int row = 0;
        Button Action(string name, string background, string text) =>
            TextButton(actions.Transform, name, background, text, 28, TopCenter, ButtonSize, new Vector2(0, -130 - Step * row++));
        logic.Fight = Action("Fight", "Green", "FIGHT");
        logic.NextLevel = Action("NextLevel", "Blue", "NEXT LEVEL");
        logic.AddCoins = Action("AddCoins", "Yellow", "+2000 COINS");
        logic.AddCrystals = Action("AddCrystals", "Purple", "+2000 CRYSTALS");
        logic.AddTicket = Action("AddTicket", "Orange", "+1 TICKET");
        logic.KillEnemies = Action("KillEnemies", "Red", "KILL ALL");
        logic.SaveProgress = Action("SaveProgress", "Gray", "SAVE NOW");
        debug.ShowMediationDebugger = Action("ShowMediationDebugger", "Gray", "ADS DEBUG");
        Hidden(actions);
    }
}
