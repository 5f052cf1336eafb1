namespace Quelvar.Engine;

/// <summary>The ears of the scene (usually on the main camera); 3D sounds are heard from the first enabled one.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> All = new();

    /// <summary>Master volume 0..1 applied to every voice of the current runtime.</summary>
    public static float Volume { get => AudioSystem.Current.MasterVolume; set => AudioSystem.Current.MasterVolume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Pauses every source of the current runtime while set.</summary>
    public static bool Pause { get => AudioSystem.Current.Paused; set => AudioSystem.Current.Paused = value; }

    public static AudioListener? Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            for (int i = All.Count - 1; i >= 0; i--)
                if (All[i].GameObject == null || All[i].GameObject.Runtime != runtime) All.RemoveAt(i);
            for (int i = 0; i < All.Count; i++) if (All[i].IsActiveAndEnabled) return All[i];
            return null;
        }
    }

    protected internal override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);
}
