using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A button whose one click listener runs the action set by code; with no action a click does nothing.</summary>
public class ActionButton : Component
{
    public Button? Button;
    private Action? _action;

    public Action? Action
    {
        get => _action;
        set => _action = value;
    }

    public void Init(Action? action) => _action = action;

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        Button?.OnClick.AddListener(Click);
    }

    private void Click() => _action?.Invoke();
}
