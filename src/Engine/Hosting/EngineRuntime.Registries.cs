namespace Quelvar.Engine;

// What the engine's systems and components keep for one run.
public sealed partial class EngineRuntime
{
    internal List<Camera> Cameras { get; } = new();
    internal List<AudioListener> AudioListeners { get; } = new();
    internal Light? MainLight { get; set; }
    internal string[] LayerNames { get; } = LayerMask.NewNames();

    internal PhysicsSystem? PhysicsSystem { get; set; }
    internal NavigationSystem? NavigationSystem { get; set; }
    internal TweenSystem? TweenSystem { get; set; }
    internal List<VirtualCamera> VirtualCameras { get; } = new();
    internal int VirtualCameraEnables { get; set; }
    internal bool InternetReachable { get; set; } = true;
    internal Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Counts layer changes of this run's objects.</summary>
    internal int LayerChanges;

    private uint _particleSeeds;
    /// <summary>Seeds of unseeded particle systems, counted per run so every run draws the same particles.</summary>
    internal uint NextParticleSeed() => ++_particleSeeds;
}
