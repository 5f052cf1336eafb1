/*
 * Contract for playing sounds by type; leaving out the source selects the service's own source for
 * that type, so Stop and IsPlaying need the same source that was given to play.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.Audio;

public interface IAudioService : IService
{
    void Init(int sourcesCount, Transform parent);
    void PlaySfx(SoundType soundType, AudioSource? audioSource = null);
    void PlayMusic(SoundType soundType, AudioSource? audioSource = null);
    void SetMusicEnableState(bool value);
    void SetSfxEnableState(bool value);
    void SetAudioEnableState(bool value);
    void Stop(SoundType soundType, AudioSource? audioSource = null);
    bool IsPlaying(SoundType soundType, AudioSource? audioSource = null);
}
