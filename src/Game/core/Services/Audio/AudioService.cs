/*
 * Turns a sound type into playback on an audio source. PlaySfx and PlayMusic check the saved
 * switches and then share Play, which picks the caller's source or the type's own, finds the
 * type's settings and restarts the source. Settings are copied from static data on first use and
 * sources are created on demand, both cached by type. The progress record must be set before a
 * sound is requested or a switch is changed, because it is read on each such call.
 */
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.Audio;

/// <summary>Plays sounds by type on a passed source or on one source of its own per type, obeying the sound settings.</summary>
public class AudioService : IAudioService
{
    /// <summary>
    /// Overwritten by Init, which creates that many sources.
    /// </summary>
    private int _sourcesCount = 10;
    private Transform? _sourcesParent;
    private readonly IStaticDataService _staticDataService;
    private readonly IPersistentProgressService _persistentProgressService;
    private readonly List<AudioSource> _audioSources = new();
    private readonly Dictionary<SoundType, AudioSource> _audioSourcesDictionary = new();
    /// <summary>
    /// Private copies of the static entries, so that the Inited mark is kept here and not written
    /// into the shared static data.
    /// </summary>
    private readonly Dictionary<SoundType, AudioData> _audioDatasDictionary = new();

    public AudioService(IStaticDataService staticDataService, IPersistentProgressService persistentProgressService)
    {
        _staticDataService = staticDataService;
        _persistentProgressService = persistentProgressService;
    }

    public IReadOnlyList<AudioSource> AudioSources => _audioSources;

    /// <summary>
    /// Sources made before this call have no parent, since CreateSource uses the parent known at
    /// that moment.
    /// </summary>
    public void Init(int sourcesCount, Transform parent)
    {
        _sourcesCount = sourcesCount;
        _sourcesParent = parent;
        for (int i = 0; i < _sourcesCount; i++) CreateSource();
    }

    public void PlaySfx(SoundType soundType, AudioSource? audioSource = null)
    {
        var progress = _persistentProgressService.Progress;
        // The master switch and the effects switch must both be on; otherwise the request is
        // dropped, not queued.
        if (!progress.AudioEnable || !progress.SfxEnable) return;
        Play(soundType, audioSource);
    }

    public void PlayMusic(SoundType soundType, AudioSource? audioSource = null)
    {
        var progress = _persistentProgressService.Progress;
        if (!progress.AudioEnable || !progress.MusicEnable) return;
        Play(soundType, audioSource);
    }

    /// <summary>
    /// The setters only write the flag that later play requests check; a sound already playing is
    /// not stopped, and no save is requested here.
    /// </summary>
    public void SetMusicEnableState(bool value) => _persistentProgressService.Progress.MusicEnable = value;
    public void SetSfxEnableState(bool value) => _persistentProgressService.Progress.SfxEnable = value;
    public void SetAudioEnableState(bool value) => _persistentProgressService.Progress.AudioEnable = value;

    /// <summary>
    /// Without a passed source this acts on the type's own source, which is created here if the
    /// type has none yet.
    /// </summary>
    public void Stop(SoundType soundType, AudioSource? audioSource = null) => (audioSource ?? OwnSource(soundType)).Stop();

    public bool IsPlaying(SoundType soundType, AudioSource? audioSource = null) => (audioSource ?? OwnSource(soundType)).IsPlaying;

    private void Play(SoundType soundType, AudioSource? audioSource)
    {
        var source = audioSource ?? OwnSource(soundType);
        var data = GetData(soundType);
        if (data == null) return;
        // Volume, clip and loop are applied on the first play of a type and again whenever the
        // source has no clip, so a newly made source gets set up too. A clip that could not be
        // found leaves Clip null, so the lookup and its error repeat on the next play.
        if (!data.Inited || source.Clip == null)
        {
            data.Inited = true;
            source.Volume = data.Volume;
            source.Clip = ResolveClip(data);
            source.Loop = data.Loop;
        }
        // Set on each play, so repeated sounds vary; with RandomPitch on, the entry's own Pitch is
        // ignored.
        source.Pitch = data.RandomPitch ? Rng.Range(0.5f, 1f) : data.Pitch;
        source.Stop();
        source.Play();
    }

    private AudioData? GetData(SoundType soundType)
    {
        if (_audioDatasDictionary.TryGetValue(soundType, out var cached)) return cached;
        // The first entry of the type wins and later duplicates are never reached. A miss is not
        // cached, so each play of an unknown type scans again and logs again.
        foreach (var entry in _staticDataService.Audio.Sounds)
        {
            if (entry.Type != soundType) continue;
            var copy = new AudioData
            {
                Type = entry.Type, AudioType = entry.AudioType, AudioClip = entry.AudioClip, Volume = entry.Volume,
                Pitch = entry.Pitch, Loop = entry.Loop, RandomPitch = entry.RandomPitch, Inited = false,
            };
            _audioDatasDictionary[soundType] = copy;
            return copy;
        }
        Log.Error("Sound clip type of " + soundType + " NOT FOUND!!!");
        return null;
    }

    private static AudioClip? ResolveClip(AudioData data)
    {
        var clip = AudioClips.Find(data.AudioClip);
        if (clip == null)
            Log.Error($"Sound '{data.Type}': clip '{data.AudioClip}' of '{StaticDataService.AudioStaticDataPath}' is not in the sound library.");
        return clip;
    }

    private AudioSource OwnSource(SoundType soundType)
    {
        // One source per type means a repeated sound restarts its source instead of overlapping
        // itself.
        if (_audioSourcesDictionary.TryGetValue(soundType, out var source) && source != null) return source;
        source = CreateSource();
        _audioSourcesDictionary[soundType] = source;
        return source;
    }

    private AudioSource CreateSource()
    {
        // Numbered from the sources made so far: after Init with 10, the next one is
        // AudioSource11.
        var go = new GameObject("AudioSource" + (_audioSources.Count + 1));
        if (_sourcesParent != null) go.Transform.SetParent(_sourcesParent, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        _audioSources.Add(source);
        return source;
    }
}
