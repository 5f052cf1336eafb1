using Quelvar.Content.Icons;
using Quelvar.Content.Sounds;
using Quelvar.Engine;

namespace Quelvar.Content;

/// <summary>
/// Paints the icon atlas, then synthesises the sounds, on one worker thread while the window opens and the first
/// scene loads. One worker rather than one per core: the window's thread and the engine's boot run beside it and
/// are what the first frame waits for. The first use of the icons waits for the worker instead of painting them
/// again; a sound asked for before the worker has made it is made at once (see <see cref="SoundLibrary"/>).
/// </summary>
public static class ContentWarmup
{
    public static void Start()
    {
        var icons = Task.Run(() => GameIcons.Atlas);
        icons.Forget("Painting the icons");
        icons.ContinueWith(_ => SoundLibrary.WarmUp(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Forget("Synthesising the sounds");
    }
}
