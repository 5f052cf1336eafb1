using CodeBase.Data;
using Quelvar.Content.Icons;
using Quelvar.Content.Sounds;
using Quelvar.Engine;

namespace Quelvar.Content;

/// <summary>
/// Prepares what the first scene needs on one worker thread while the window opens and the engine boots: the
/// record types of the static data (<see cref="GameContent.Register"/> then finds them registered), the icon atlas,
/// then the sounds. One worker rather than one per core: the window's thread and the engine's boot run beside it
/// and are what the first frame waits for. A first use of the types or the icons waits for the worker instead of
/// doing the work again; a sound asked for before the worker has made it is made at once (see <see cref="SoundLibrary"/>).
/// The sounds play once the player acts, so they are a background warm-up (<see cref="BackgroundWarmups"/>):
/// a start that holds those makes them once the first level is up.
/// </summary>
public static class ContentWarmup
{
    public static void Start()
    {
        var icons = Task.Run(() =>
        {
            ResourceTypes.RegisterAssembly(GameContent.RecordAssembly);
            return GameIcons.Atlas;
        });
        icons.Forget("Painting the icons");
        icons.ContinueWith(_ => BackgroundWarmups.Shared.Run(SoundLibrary.WarmUp, "Synthesising the sounds"),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
