/*
 * Forwards a sound chosen on the component to the audio service as an effect, so the effects
 * switch applies; the service is looked up once, in Awake.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.Audio;

/// <summary>Lets authored bindings and animation events play a sound.</summary>
public class PlaySound : Component
{
    public SoundType SoundType;
    public AudioSource? AudioSource;
    private IAudioService? _audioService;

    static PlaySound() => MethodRegistry.Register<PlaySound>(nameof(Play), s => s.Play());

    protected override void Awake() => _audioService = AllServices.Container.Single<IAudioService>();

    /// <summary>
    /// Does nothing until Awake has found the service.
    /// </summary>
    public void Play() => _audioService?.PlaySfx(SoundType, AudioSource);
}
