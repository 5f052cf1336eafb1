using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A button whose one click listener runs a callback set by code; callers replace the callback, not the listener.</summary>
public class ActionButton : Component
{
    public Button Button = null!;
    private Action? _action;

    public Action? Action { get => _action; set => _action = value; }

    public void Init(Action? action) => _action = action;

    protected override void Awake()
    {
        Button = GetComponent<Button>()!;
        Button.OnClick.AddListener(OnClick);
    }

    private void OnClick() => _action?.Invoke();
}
