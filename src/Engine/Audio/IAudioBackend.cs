namespace Quelvar.Engine;

/// <summary>
/// Plays voices: one voice is one playing clip with its volume (0..1), pitch (speed factor) and pan (-1 left .. 1 right).
/// The engine decides when sounds start and end; the backend only makes them audible.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device (everything is accepted and nothing is heard).</summary>
    bool IsAvailable { get; }
    /// <summary>Starts a voice; returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVoice(int voice, float volume, float pitch, float pan);
    /// <summary>Once per frame, after the engine pushed its changes.</summary>
    void Update();
    void Dispose();
}

/// <summary>No device: voices get ids and are otherwise ignored.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVoice(int voice, float volume, float pitch, float pan) { }
    public void Update() { }
    public void Dispose() { }
}

public enum AudioEventKind { Play, Stop, Pause, Resume, Set }

public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume, float Pitch, float Pan, bool Loop);

/// <summary>Records what the engine asked for, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, string> _clips = new();
    private int _next;

    public List<AudioEvent> Events { get; } = new();
    public bool IsAvailable => true;
    public IEnumerable<AudioEvent> Plays => Events.Where(e => e.Kind == AudioEventKind.Play);

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int id = ++_next;
        _clips[id] = clip.Name;
        Events.Add(new AudioEvent(AudioEventKind.Play, id, clip.Name, volume, pitch, pan, loop));
        return id;
    }

    public void Stop(int voice) => Events.Add(new AudioEvent(AudioEventKind.Stop, voice, ClipOf(voice), 0, 0, 0, false));
    public void Pause(int voice) => Events.Add(new AudioEvent(AudioEventKind.Pause, voice, ClipOf(voice), 0, 0, 0, false));
    public void Resume(int voice) => Events.Add(new AudioEvent(AudioEventKind.Resume, voice, ClipOf(voice), 0, 0, 0, false));
    public void SetVoice(int voice, float volume, float pitch, float pan) =>
        Events.Add(new AudioEvent(AudioEventKind.Set, voice, ClipOf(voice), volume, pitch, pan, false));
    public void Update() { }
    public void Dispose() { }

    private string ClipOf(int voice) => _clips.TryGetValue(voice, out var n) ? n : "";
}
