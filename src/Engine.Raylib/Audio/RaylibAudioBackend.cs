/*
 * Maps integer voice ids to playing raylib sounds. Play finds or builds the clip's cached sound,
 * picks the base sound or an alias, and records a voice; Stop, Pause, Resume and SetVoice look
 * that voice up by id and ignore ids they don't find. Update has to run regularly, because raylib
 * does not report when a sound ends: it restarts looping voices and releases finished ones, which
 * returns their aliases to the clip for the next Play. Without a device, Play still hands out ids
 * but no voice is stored.
 */
using System.Runtime.InteropServices;
using Quelvar.Engine;
using Raylib_cs;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Plays voices through the Raylib audio device. Each clip becomes one sound (built from its samples as 16-bit mono);
/// overlapping plays of a clip use sound aliases, reused once they finish. Looping voices are restarted when they
/// end. Without an audio device the backend logs one line and stays silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class ClipSound
    {
        public Sound Sound;
        /// <summary>
        /// Aliases that no voice holds. An alias is either here or in one voice, never both, so
        /// Dispose has to look in both places.
        /// </summary>
        public readonly List<Sound> FreeAliases = new();
    }

    private sealed class Voice
    {
        public ClipSound Clip = null!;
        public Sound Sound;
        public bool IsAlias;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// A null value marks a clip whose sound could not be created.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound?> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;
    private bool _opened;

    public RaylibAudioBackend(float masterVolume = 1f)
    {
        try
        {
            QuietAudioOpening.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
            _opened = IsAvailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        if (!IsAvailable) { Log.Warning("Audio: no audio device; the game plays silently."); return; }
        Raylib.SetMasterVolume(Math.Clamp(masterVolume, 0f, 1f));
    }

    public bool IsAvailable { get; }
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        // Ids start at 1 and are used up even when nothing plays, so a caller gets an id it can
        // pass to the other methods, where it has no effect.
        int id = ++_next;
        if (!IsAvailable) return id;
        var cs = SoundFor(clip);
        if (cs == null) return id;
        var voice = new Voice { Clip = cs, Loop = loop };
        // The clip's own sound first; aliases when it is busy, so one-shots overlap.
        if (!Raylib.IsSoundPlaying(cs.Sound) && !UsesBase(cs)) voice.Sound = cs.Sound;
        else
        {
            if (cs.FreeAliases.Count > 0) { voice.Sound = cs.FreeAliases[^1]; cs.FreeAliases.RemoveAt(cs.FreeAliases.Count - 1); }
            else voice.Sound = Raylib.LoadSoundAlias(cs.Sound);
            voice.IsAlias = true;
        }
        if (!Raylib.IsSoundValid(voice.Sound)) return id;
        Apply(voice.Sound, volume, pitch, pan);
        Raylib.PlaySound(voice.Sound);
        _voices[id] = voice;
        return id;
    }

    /// <summary>
    /// Asking raylib whether the base sound is playing is not enough: a paused voice, or one that
    /// ended since the last Update, is not playing yet still owns it. Sharing it would let one
    /// voice's stop or volume change act on the other.
    /// </summary>
    private bool UsesBase(ClipSound cs)
    {
        foreach (var v in _voices.Values) if (!v.IsAlias && v.Clip == cs) return true;
        return false;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Release(voice, v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, volume, pitch, pan);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var (id, v) in _voices)
        {
            // A paused sound also reports that it is not playing, so without the Paused test it
            // would be restarted or released here.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        // Release removes from _voices, so it waits until the enumeration above is over.
        foreach (var id in _finished) Release(id, _voices[id]);
        _finished.Clear();
    }

    private void Release(int id, Voice v)
    {
        _voices.Remove(id);
        if (v.IsAlias) v.Clip.FreeAliases.Add(v.Sound);
    }

    /// <summary>
    /// Out-of-range values are clamped: a pitch of 0 becomes 0.05. Pan runs from -1 (left, giving
    /// 1) to 1 (right, giving 0).
    /// </summary>
    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.05f, 4f));
        // Raylib: 0.5 is the centre, 1 is fully left.
        Raylib.SetSoundPan(sound, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached)) return cached;
        ClipSound? result = null;
        var pcm = new short[clip.Samples.Length];
        // Scales to 16 bits and clamps: 0.5 becomes 16383, while 1.5 gives 49150 and is cut to
        // 32767 instead of wrapping to a negative sample.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        // The array stays pinned while raylib reads it through a raw pointer; raylib keeps its own
        // copy, so the pin can go afterwards.
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = (void*)handle.AddrOfPinnedObject(),
                };
                var sound = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(sound)) result = new ClipSound { Sound = sound };
                else Log.Warning($"Audio: could not create the sound of clip '{clip.Name}'.");
            }
        }
        finally { handle.Free(); }
        // Failures are cached too, so a bad clip is converted and logged once, not at each Play.
        _clips[clip] = result;
        return result;
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
            foreach (var cs in _clips.Values)
            {
                if (cs == null) continue;
                foreach (var alias in cs.FreeAliases) Raylib.UnloadSoundAlias(alias);
                // Aliases share the base sound's sample data, so they are unloaded before it,
                // including those still held by voices.
                foreach (var v in _voices.Values) if (v.IsAlias && v.Clip == cs) Raylib.UnloadSoundAlias(v.Sound);
                Raylib.UnloadSound(cs.Sound);
            }
        }
        _voices.Clear();
        _clips.Clear();
        if (_opened) { Raylib.CloseAudioDevice(); _opened = false; }
    }
}
