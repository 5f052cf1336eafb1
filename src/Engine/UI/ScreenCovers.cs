namespace Quelvar.Engine;

/// <summary>Something drawn over the whole world that can hide it behind an opaque picture (a loading curtain).</summary>
public interface IScreenCover
{
    /// <summary>True while nothing of the world can be seen through or around the cover.</summary>
    bool CoversScreen { get; }
}

/// <summary>
/// A run's screen covers. While one covers the screen, a frame leaves out the main camera's pass, which nobody could
/// see, and draws only the UI (the cover among it); the first frame it lets anything through is built whole again.
/// </summary>
public sealed class ScreenCovers
{
    private readonly List<IScreenCover> _covers = new();

    public static ScreenCovers Of(EngineRuntime runtime) => runtime.RunState<ScreenCovers>();

    public void Add(IScreenCover cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    public void Remove(IScreenCover cover) => _covers.Remove(cover);

    public bool Covered
    {
        get
        {
            for (int i = 0; i < _covers.Count; i++)
                if (_covers[i].CoversScreen) return true;
            return false;
        }
    }
}
