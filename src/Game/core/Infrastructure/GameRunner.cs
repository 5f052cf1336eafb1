using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Placed in every scene; the first one to wake starts the game, later ones find it running.</summary>
public class GameRunner : Component
{
    public Template? BootstrapperPrefab;

    protected override void Awake()
    {
        if (FindObjectOfType<GameBootstrapper>() != null) return;
        var contextObject = new GameObject("ProjectContext");
        var context = contextObject.AddComponent<ProjectContext>();
        context.Initialize();
        if (BootstrapperPrefab == null)
        {
            Log.Error($"GameRunner on '{Name}' has no bootstrapper template.");
            return;
        }
        Instantiate(BootstrapperPrefab);
    }
}
