/*
 * Wires the buttons once, in Awake, to methods of the viewer. The buttons must be assigned before
 * then, while Viewer and Actions are read at each click and may be set later.
 */
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>The developer panel of the HUD: a toggle that opens a column of buttons bound to the progress viewer.</summary>
public class DebugProgressPanel : Component
{
    public ProgressViewer? Viewer;
    public Button? Toggle;
    public GameObject? Actions;
    public Button? Fight;
    public Button? NextLevel;
    public Button? AddCoins;
    public Button? AddCrystals;
    public Button? AddTicket;
    public Button? KillEnemies;
    public Button? SaveProgress;

    /// <summary>
    /// Read from the object's own active flag, so there is no second state to keep in step when
    /// other code shows or hides the column.
    /// </summary>
    public bool IsOpen => Actions != null && Actions.ActiveSelf;

    protected override void Awake()
    {
        Toggle?.OnClick.AddListener(() => Actions?.SetActive(!IsOpen));
        Bind(Fight, () => Viewer?.StartFight());
        Bind(NextLevel, () => Viewer?.NextLevel());
        Bind(AddCoins, () => Viewer?.Add1000Coins());
        Bind(AddCrystals, () => Viewer?.Add1000Crystals());
        Bind(AddTicket, () => Viewer?.Add_1_Ticket());
        Bind(KillEnemies, () => Viewer?.KillEnemies());
        Bind(SaveProgress, () => Viewer?.SaveProgress());
    }

    /// <summary>
    /// A button left unassigned is skipped, so a panel may carry only some of them.
    /// </summary>
    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);
}
