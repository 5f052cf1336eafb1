/*
 * Polls the mouse each frame and passes a press on the chest's own collider to Click, which flips
 * the state and runs the matching action list. Other code may call Click directly, without the ray
 * test.
 */
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>A sample chest: a click on its collider toggles it and runs its open or close actions. It starts open.</summary>
public class ChestController : Component
{
    public bool printDebugInformation;
    public readonly List<Action> onOpen = new();
    public readonly List<Action> onClose = new();
    private bool _isOpen = true;

    public bool IsOpen => _isOpen;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        var own = GetComponent<Collider>();
        if (camera == null || own == null) return;
        // The ray's reported hit must be this very collider, so an object in front of the chest
        // takes the click.
        if (Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit) && hit.Collider == own) Click();
    }

    public void Click()
    {
        if (printDebugInformation)
            Log.Info($"Chest {GameObject.Name}: Toggling chest state from {State(_isOpen)} to {State(!_isOpen)} and executing actions");
        bool wasOpen = _isOpen;
        // Flipped before the actions run, so an action that reads IsOpen sees the new state.
        _isOpen = !_isOpen;
        if (wasOpen)
        {
            Log.Info($"Chest {GameObject.Name}: Executing close actions");
            // An action must not add to or remove from this list, as changing a List during
            // foreach throws.
            foreach (var action in onClose) action();
        }
        else
        {
            Log.Info($"Chest {GameObject.Name}: Executing open actions");
            foreach (var action in onOpen) action();
        }
    }

    private static string State(bool open) => open ? "opened" : "closed";
}
