namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// The sound device while it opens on a worker thread: the engine is built and boots meanwhile, and the first call
/// that needs the device waits for it. A device that fails to open unexpectedly leaves the game silent, as having no
/// device does.
/// </summary>
internal sealed class OpeningAudioBackend : IAudioBackend
{
    private readonly TaskCompletionSource<IAudioBackend> _device = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _opening;

    /// <summary>Starts opening the device; only the first call does.</summary>
    public void Open(Func<IAudioBackend> open)
    {
        if (Interlocked.Exchange(ref _opening, 1) != 0) return;
        Task.Run(() =>
        {
            try { _device.SetResult(open()); }
            catch (Exception e)
            {
                Log.Exception(e, "Opening the sound device");
                _device.SetResult(new NullAudioBackend());
            }
        });
    }

    private IAudioBackend Device => _device.Task.GetAwaiter().GetResult();

    public bool IsAvailable => Device.IsAvailable;
    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => Device.Play(clip, volume, pitch, pan, loop);
    public void Stop(int voice) => Device.Stop(voice);
    public void Pause(int voice) => Device.Pause(voice);
    public void Resume(int voice) => Device.Resume(voice);
    public void SetVoice(int voice, float volume, float pitch, float pan) => Device.SetVoice(voice, volume, pitch, pan);
    public void Update() => Device.Update();

    /// <summary>Closes the device once it is open; one never asked to open has nothing to close.</summary>
    public void Dispose()
    {
        if (Volatile.Read(ref _opening) != 0) Device.Dispose();
    }
}
