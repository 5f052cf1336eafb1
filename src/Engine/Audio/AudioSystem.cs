/*
 * Keeps the voices of registered sources in step with the scene. A source registers, then Start
 * stores the backend's voice id on it; from then on LateUpdate advances its play time, ends a
 * finished clip and sends changed volume, pitch and pan under that id. One-shots are tracked only
 * by voice id and end time on a clock of unscaled seconds, and keep the mix computed at their
 * start. All these paths get attenuation and pan from Mix.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Advances the playing sources, works out each voice's volume and pan from the listener and pushes the changes to
/// the <see cref="IAudioBackend"/> (from <see cref="EngineOptions.Audio"/>; tests may swap it).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    /// <summary>
    /// Entries only feed PlayingCount; dropping one sends nothing to the backend.
    /// </summary>
    private readonly List<(int voice, float endsAt)> _oneShots = new();
    private IAudioBackend _backend;
    private double _clock;

    public AudioSystem(EngineRuntime runtime)
    {
        _backend = runtime.Options.Audio;
    }

    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    public static AudioSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static r => new AudioSystem(r));
    public static AudioSystem Current => For(EngineRuntime.Current);

    public override int Order => 1100;

    public IAudioBackend Backend
    {
        get => _backend;
        // Voice ids belong to the backend that issued them, so sources are marked stopped and need
        // a new Play on the replacement.
        set { _backend = value ?? new NullAudioBackend(); foreach (var s in _sources) s.Playing = false; }
    }

    public int PlayingCount
    {
        get { int n = 0; foreach (var s in _sources) if (s.IsPlaying) n++; return n + _oneShots.Count; }
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Start(AudioSource s)
    {
        // Stops the old voice before its id is overwritten, since afterwards nothing could reach
        // it.
        if (s.Playing) _backend.Stop(s.Voice);
        Mix(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.RolloffMode, out float att, out float pan);
        float volume = s.Mute ? 0 : s.Volume * att * MasterVolume;
        s.Voice = _backend.Play(s.Clip!, Math.Clamp(volume, 0, 1), s.Pitch, pan, s.Loop);
        s.Playing = true;
        s.Paused = false;
        s.PlayTime = 0;
        // Remembers what was sent, so LateUpdate stays quiet until something changes.
        s.LastVolume = volume; s.LastPitch = s.Pitch; s.LastPan = pan;
    }

    internal void StopVoice(AudioSource s)
    {
        _backend.Stop(s.Voice);
        s.Playing = false;
        s.Paused = false;
        s.PlayTime = 0;
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        Mix(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.RolloffMode, out float att, out float pan);
        float volume = s.Mute ? 0 : s.Volume * scale * att * MasterVolume;
        int voice = _backend.Play(clip, Math.Clamp(volume, 0, 1), s.Pitch, pan, false);
        // A 2 s clip at pitch 0.5 ends 4 s from now; the 0.01 floor avoids dividing by zero at
        // pitch 0.
        _oneShots.Add((voice, (float)(_clock + clip.Length / MathF.Max(0.01f, MathF.Abs(s.Pitch)))));
    }

    internal void PlayAtPoint(AudioClip clip, Vector3 position, float volume)
    {
        Mix(position, 1f, 1f, 500f, AudioRolloffMode.Logarithmic, out float att, out float pan);
        int voice = _backend.Play(clip, Math.Clamp(volume * att * MasterVolume, 0, 1), 1f, pan, false);
        _oneShots.Add((voice, (float)(_clock + clip.Length)));
    }

    /// <summary>Attenuation (0..1) and pan (-1..1) of a sound at a position for the current listener.</summary>
    public static void Mix(Vector3 position, float spatialBlend, float minDistance, float maxDistance, AudioRolloffMode mode,
        out float attenuation, out float pan)
    {
        attenuation = 1f;
        pan = 0f;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        var listener = AudioListener.Current;
        if (blend <= 0 || listener == null) return;
        var offset = position - listener.Transform.Position;
        float d = offset.Length();
        // Keeps 0.001 <= min <= max, whatever the caller passes.
        float min = MathF.Max(1e-3f, minDistance), max = MathF.Max(min, maxDistance);
        // With min 1 and max 500, a distance of 4 gives 0.25 logarithmic but about 0.994 linear.
        float att = mode == AudioRolloffMode.Linear
            ? 1 - Math.Clamp((d - min) / MathF.Max(1e-3f, max - min), 0f, 1f)
            : d <= min ? 1f : d >= max ? 0f : min / d;
        // Blend 0.5 with att 0.25 gives 0.625.
        attenuation = 1 + (att - 1) * blend;
        // The dot product is 1 directly to the right and 0 straight ahead or behind; at the
        // listener's own position there is no direction, so pan stays 0.
        if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(listener.Transform.Right, offset / d), -1f, 1f) * blend;
    }

    public override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        _clock += dt;
        bool paused = Paused;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.Playing || s.Clip == null) continue;
            if (!paused && !s.Paused)
            {
                s.PlayTime += dt * MathF.Abs(s.Pitch);
                if (s.PlayTime >= s.Clip.Length)
                {
                    // Modulo keeps the overshoot: 2.1 s into a 2 s loop becomes 0.1 s.
                    if (s.Loop) s.PlayTime %= MathF.Max(1e-4f, s.Clip.Length);
                    else { StopVoice(s); continue; }
                }
            }
            Mix(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.RolloffMode, out float att, out float pan);
            // Global pause mutes through the volume, so the comparison below also restores it
            // afterwards.
            float volume = s.Mute || paused ? 0 : s.Volume * att * MasterVolume;
            if (MathF.Abs(volume - s.LastVolume) > 1e-3f || s.Pitch != s.LastPitch || MathF.Abs(pan - s.LastPan) > 1e-3f)
            {
                _backend.SetVoice(s.Voice, Math.Clamp(volume, 0, 1), s.Pitch, pan);
                s.LastVolume = volume; s.LastPitch = s.Pitch; s.LastPan = pan;
            }
        }
        // Runs backwards so RemoveAt never shifts an unvisited entry.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].endsAt <= _clock) _oneShots.RemoveAt(i);
        _backend.Update();
    }

    public override void Dispose()
    {
        foreach (var s in _sources) if (s.Playing) _backend.Stop(s.Voice);
        _sources.Clear();
    }
}
