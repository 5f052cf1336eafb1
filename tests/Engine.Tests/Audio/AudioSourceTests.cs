/*
 * Checks sound and haptic output by what is recorded, with no real device involved. Setup places a
 * listener at the origin, swaps in a RecordingAudioBackend and returns it with a source, so tests
 * compare the source's own state with the Play, Stop and Set events it caused. Time passes only
 * through the host's steps, which end clips and update moving voices. Haptics keeps its own list
 * of plays, which is read directly.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent samples, as only the length matters: 0.25 seconds gives 11025 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(44100 * seconds)]);

    private static (RecordingAudioBackend backend, AudioSource source) Setup(Vector3 sourcePosition)
    {
        // The listener exists before the audio system does, as the camera's does in the game.
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        var backend = new RecordingAudioBackend();
        // Must be replaced before anything plays, or the recording would miss the first events.
        AudioSystem.Current.Backend = backend;
        var go = new GameObject("Speaker");
        go.Transform.Position = sourcePosition;
        var source = go.AddComponent<AudioSource>();
        // Leaves starting to the tests, so the recorded plays are the ones they asked for.
        source.PlayOnAwake = false;
        return (backend, source);
    }

    [Theory]
    [InlineData(0f, 10f, 1f, 0f)]     // 2D: no falloff, centred
    [InlineData(1f, 0.5f, 1f, 1f)]    // inside the minimum distance: full volume, hard right
    [InlineData(1f, 4f, 0.25f, 1f)]    // logarithmic: min / distance
    [InlineData(1f, 30f, 0f, 1f)]     // past the maximum distance
    [InlineData(0.5f, 4f, 0.625f, 0.5f)]
    public void Volume_and_pan_follow_the_distance_and_side(float blend, float x, float volume, float pan)
    {
        using var host = new HeadlessHost();
        var (backend, source) = Setup(new Vector3(x, 0, 0));
        source.Clip = Clip("Shot", 0.5f);
        source.SpatialBlend = blend;
        source.MinDistance = 1;
        source.MaxDistance = 20;
        source.Play();

        var play = Assert.Single(backend.Plays);
        Assert.Equal("Shot", play.Clip);
        Assert.Equal(volume, play.Volume, 3);
        Assert.Equal(pan, play.Pan, 3);
    }

    [Fact]
    public void Play_restarts_a_clip_ends_by_itself_and_loops_keep_going()
    {
        using var host = new HeadlessHost();
        var (backend, source) = Setup(Vector3.Zero);
        source.Clip = Clip("Beep", 0.25f);
        source.Play();
        host.Step(3);
        source.Play(); // restart: the old voice stops, a new one starts at 0
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play }, backend.Events.Select(e => e.Kind));
        Assert.True(source.Time < 0.01f);
        // 0.2 of the 0.25 seconds since the restart, so the clip still plays; the next 0.1 takes
        // it past its end, and the source stops without a call to Stop.
        host.StepSeconds(0.2f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, backend.Events[^1].Kind);

        source.Loop = true;
        source.Play();
        // Four lengths of the clip, so Time has to wrap to stay within 0.25.
        host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);

        // Time scale does not slow sounds; a moving source updates its voice.
        Time.TimeScale = 0;
        source.SpatialBlend = 1;
        source.Transform.Position = new Vector3(0, 0, 5);
        host.Step();
        // The voice is adjusted by a Set and not restarted, even though scaled time stands still.
        var set = backend.Events[^1];
        Assert.Equal(AudioEventKind.Set, set.Kind);
        Assert.True(set.Volume < 0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_their_own_voices_and_play_on_awake_starts_a_source()
    {
        using var host = new HeadlessHost();
        var (backend, source) = Setup(Vector3.Zero);
        var clip = Clip("Coin", 0.1f);
        source.Volume = 0.5f;
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip);
        // The one-shot scale multiplies the source's volume: 0.5 * 0.5 = 0.25, and 0.5 alone when
        // no scale is given.
        Assert.Equal(new[] { 0.25f, 0.5f }, backend.Plays.Select(p => p.Volume));
        // One-shots don't count as the source's own playback.
        Assert.False(source.IsPlaying);

        var go = new GameObject("Music");
        // Inactive while it is set up, so that waking, which starts the sound, happens after the
        // clip and loop are in place.
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.Clip = Clip("Music", 2f);
        music.Loop = true;
        go.SetActive(true);
        // No step is needed: activation alone starts it.
        Assert.True(music.IsPlaying);
        Assert.True(backend.Plays.Last().Loop);
    }
}

public class HapticsTests
{
    [Fact]
    public void Plays_are_recorded_in_order()
    {
        using var host = new HeadlessHost();
        Haptics.Play(HapticPreset.LightImpact);
        Haptics.Play(HapticPreset.Success);
        // Compares the whole list, so nothing may be left in it from earlier plays.
        Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.Success }, Haptics.Played);
        Haptics.Clear();
        Assert.Empty(Haptics.Played);
    }
}
