namespace Quelvar.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip at this object's position. Play restarts from the beginning; a source that is not looping stops by
/// itself at the clip's end. Playback time follows real time (time scale does not slow sounds) times the pitch.
/// With <see cref="SpatialBlend"/> 1 the volume falls off with the distance to the listener between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>, and the sound pans to the listener's side.
/// </summary>
public sealed class AudioSource : Component
{
    internal int Voice;
    internal bool Playing;
    internal bool Paused;
    internal float PlayTime;
    internal float LastVolume = -1, LastPitch = -1, LastPan = -2;
    private bool _registered;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 = 2D (no attenuation), 1 = fully 3D.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public bool IsPlaying => Playing && !Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => PlayTime;
        set => PlayTime = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Length);
    }

    private AudioSystem System => AudioSystem.For(EngineRuntime.Current);

    protected internal override void OnEnable()
    {
        if (!_registered) { System.Register(this); _registered = true; }
        if (PlayOnAwake && Clip != null && !Playing) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (_registered && EngineRuntime.HasCurrent) System.Unregister(this);
        _registered = false;
    }

    protected internal override void OnDestroy() => OnDisable();

    public void Play()
    {
        if (Clip == null) return;
        if (!_registered) { System.Register(this); _registered = true; }
        System.Start(this);
    }

    public void Stop()
    {
        if (!Playing) return;
        System.StopVoice(this);
    }

    public void Pause()
    {
        if (!Playing || Paused) return;
        Paused = true;
        System.Backend.Pause(Voice);
    }

    public void UnPause()
    {
        if (!Playing || !Paused) return;
        Paused = false;
        System.Backend.Resume(Voice);
    }

    /// <summary>Plays a clip once on its own voice, overlapping whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        System.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Plays a clip once at a world position (2D volume scaled by the 3D falloff of default distances).</summary>
    public static void PlayClipAtPoint(AudioClip clip, System.Numerics.Vector3 position, float volume = 1f) =>
        AudioSystem.For(EngineRuntime.Current).PlayAtPoint(clip, position, volume);
}
