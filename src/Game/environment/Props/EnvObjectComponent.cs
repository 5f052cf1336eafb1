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

    // The saved entry outlives the level; its link must not keep this prop, and the level with it, reachable.
    protected override void OnDestroy()
    {
        if (Reference != null && ReferenceEquals(Reference.EnvObjectComponent, this)) Reference.EnvObjectComponent = null;
    }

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
