using CodeBase.Data;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A prop placed on a carriage from an <see cref="EnvObject"/> entry.</summary>
public class EnvObjectComponent : Component
{
    public string Id = "";
    public GameObject? ObjectToHide;
    public EnvinronmentType EnvinronmentType;
    public EnvObjectActivateBaseAction? Action;
    public EnvObject? Reference { get; set; }

    public void SetActivatedState(bool active)
    {
        if (Action != null) Action.SetActiveState(active);
        else GameObject.SetActive(active);
    }
}

public abstract class EnvObjectActivateBaseAction : Component
{
    public abstract void SetActiveState(bool active);
}
