/*
 * Exercises the audio backend whose real device is opened by a delegate, using a recording device
 * that logs each call it receives. One test holds the opening back with an event, to show that a
 * call waits and then arrives in order. The other makes the opening throw, and also disposes a
 * backend that was never opened.
 */
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Hosting;

/// <summary>The sound device opening on a worker: nothing the engine asks of it is lost or answered early.</summary>
public class OpeningAudioBackendTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) { Calls.Add("play " + clip.Name); return 7; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void SetVoice(int voice, float volume, float pitch, float pan) => Calls.Add($"set {voice}");
        public void Update() => Calls.Add("update");
        public void Dispose() => Calls.Add("dispose");
    }

    [Fact]
    public async Task A_call_made_while_the_device_opens_waits_for_it_and_reaches_it()
    {
        var device = new RecordingBackend();
        using var release = new ManualResetEventSlim();
        var audio = new OpeningAudioBackend();
        // The opener blocks until release is set, so the device is certain to be still opening
        // when Play is called.
        audio.Open(() => { release.Wait(); return device; });

        var play = Task.Run(() => audio.Play(AudioClip.FromSamples("Click", new float[8]), 1, 1, 0, false));
        await Task.Delay(50);
        // A Play that answered without the device would have had 50 ms to complete.
        Assert.False(play.IsCompleted);
        release.Set();
        // Seven is what the recording device returns, so the voice came from the device itself.
        Assert.Equal(7, await play);

        audio.Update();
        audio.Stop(7);
        audio.Dispose();
        Assert.True(audio.IsAvailable);
        Assert.Equal(new[] { "play Click", "update", "stop 7", "dispose" }, device.Calls);
    }

    [Fact]
    public void A_device_that_fails_to_open_leaves_the_game_silent_and_one_never_opened_closes_at_once()
    {
        var failing = new OpeningAudioBackend();
        failing.Open(() => throw new InvalidOperationException("no sound server"));
        Assert.False(failing.IsAvailable);
        // Even without a device, the caller gets a non-zero voice and no exception.
        Assert.NotEqual(0, failing.Play(AudioClip.FromSamples("Click", new float[8]), 1, 1, 0, false));
        failing.Dispose();

        new OpeningAudioBackend().Dispose();
    }
}
