namespace Quelvar.Engine;

/// <summary>The ears of the scene (usually on the main camera); 3D sounds are heard from the first enabled one.</summary>
public sealed class AudioListener : Component
{
    private static List<AudioListener> All => EngineRuntime.Current.AudioListeners;

    /// <summary>Master volume 0..1 applied to every voice of the current runtime.</summary>
    public static float Volume { get => AudioSystem.Current.MasterVolume; set => AudioSystem.Current.MasterVolume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Pauses every source of the current runtime while set.</summary>
    public static bool Pause { get => AudioSystem.Current.Paused; set => AudioSystem.Current.Paused = value; }

    public static AudioListener? Current
    {
        get
        {
            var all = All;
            for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) return all[i];
            return null;
        }
    }

    protected internal override void OnEnable() { if (!GameObject.Runtime.AudioListeners.Contains(this)) GameObject.Runtime.AudioListeners.Add(this); }
    protected internal override void OnDisable() => GameObject.Runtime.AudioListeners.Remove(this);
    protected internal override void OnDestroy() => GameObject.Runtime.AudioListeners.Remove(this);
}
