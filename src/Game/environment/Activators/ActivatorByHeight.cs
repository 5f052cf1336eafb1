using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Fades the upper floor's objects while the target is below it.</summary>
public class ActivatorByHeight : Component
{
    public Transform? Target;
    public GameObject[] ObjectsToActivate = Array.Empty<GameObject>();
    public EnemyAlphaContorller? EnemyAlphaContorller;
    public readonly List<MeshRenderer> Renderers = new();

    public void SetRenderers()
    {
        Renderers.Clear();
        foreach (var go in ObjectsToActivate)
            if (go != null) Renderers.AddRange(go.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }
}
