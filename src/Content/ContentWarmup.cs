using Quelvar.Content.Icons;
using Quelvar.Content.Sounds;
using Quelvar.Engine;

namespace Quelvar.Content;

/// <summary>
/// Paints the icon atlas and synthesises the sounds on worker threads while the window opens and the first scene
/// loads; the first use of either waits for its worker instead of making it again on the frame's thread.
/// </summary>
public static class ContentWarmup
{
    public static void Start()
    {
        Task.Run(() => GameIcons.Atlas).Forget("Painting the icons");
        Task.Run(() => SoundLibrary.All).Forget("Synthesising the sounds");
    }
}
