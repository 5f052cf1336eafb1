/*
 * Exercises the audio service, and the haptics that obey the same settings record, inside a booted
 * game. Both classes boot to LoadGameSceneState through GameHarness. AudioTests then gives the
 * service a pool of ten sources, against which its tests count, while MissingClipTests skips that
 * step and swaps the static clip resolver instead. Results are read from the source list, the
 * haptic record and the captured error log.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.Audio;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class AudioTests
{
    /// <summary>
    /// The harness is returned along with the service because the caller owns it and disposes it
    /// through `using var _`.
    /// </summary>
    private static (GameHarness game, AudioService audio) Boot()
    {
        var game = new GameHarness().Boot<LoadGameSceneState>();
        var audio = (AudioService)game.Service<IAudioService>();
        audio.Init(10, new GameObject("AudioSources").Transform);
        return (game, audio);
    }

    [Fact]
    public void A_sound_plays_on_its_own_source_which_the_next_call_reuses()
    {
        var (game, audio) = Boot();
        using var _ = game;

        audio.PlaySfx(SoundType.Victory);
        audio.PlaySfx(SoundType.Victory);

        // Ten sources from Init plus one added by the first call; without reuse the second call
        // would make it twelve.
        Assert.Equal(11, audio.AudioSources.Count);
        var source = audio.AudioSources[^1];
        Assert.Equal("AudioSource11", source.Name);
        Assert.Equal("Victory", source.Clip!.Name);
        Assert.True(audio.IsPlaying(SoundType.Victory));
        Assert.DoesNotContain(audio.AudioSources.Take(10), s => s.IsPlaying);
        audio.Stop(SoundType.Victory);
        Assert.False(source.IsPlaying);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Settings_flags_silence_sounds_and_haptics()
    {
        var (game, audio) = Boot();
        using var _ = game;
        var progress = game.Service<IPersistentProgressService>().Progress;
        // The haptic record is static, so entries left from earlier would spoil the exact
        // comparison at the end.
        Haptics.Clear();

        progress.AudioEnable = false;
        audio.PlaySfx(SoundType.CoinCollect);
        // Still the ten from Boot: with audio off, the call adds no source.
        Assert.Equal(10, audio.AudioSources.Count);

        progress.VibroEnable = false;
        game.Service<IVibroService>().PlayLightImpact();
        progress.VibroEnable = true;
        game.Service<IVibroService>().PlaySucces();
        // The light impact requested while VibroEnable was false left no entry, not even a delayed
        // one.
        Assert.Equal(new[] { HapticPreset.Success }, Haptics.Played);
    }

    [Fact]
    public void Random_pitch_stays_between_half_and_one()
    {
        var (game, audio) = Boot();
        using var _ = game;
        for (int i = 0; i < 20; i++)
        {
            audio.PlaySfx(SoundType.MachineGun);
            Assert.InRange(audio.AudioSources[^1].Pitch, 0.5f, 1f);
        }
    }

    [Fact]
    public void A_sound_without_data_is_logged_and_not_played()
    {
        var (game, audio) = Boot();
        using var _ = game;
        audio.PlaySfx(SoundType.None);
        Assert.Contains("Sound clip type of None NOT FOUND!!!", game.Logs.Errors);
        Assert.False(audio.IsPlaying(SoundType.None));
    }
}

public class MissingClipTests
{
    [Fact]
    public void A_clip_missing_from_the_library_is_logged_with_the_sound_and_the_data_file()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var audio = game.Service<IAudioService>();
        // The resolver is static, so it is saved here and put back in the finally block, even if
        // PlaySfx throws; otherwise later tests would find no clips.
        var resolver = AudioClips.Resolver;
        AudioClips.Resolver = _ => null;
        try
        {
            audio.PlaySfx(SoundType.Revive);
        }
        finally { AudioClips.Resolver = resolver; }

        var error = Assert.Single(game.Logs.Errors);
        Assert.Contains("'Revive'", error);
        Assert.Contains("Static Data/Audio/AudioStaticData", error);
        Assert.False(audio.IsPlaying(SoundType.Revive));
    }
}
