namespace Quelvar.Engine;

/// <summary>Something drawn over the world and the UI beneath it that can hide them all behind an opaque picture (a loading curtain).</summary>
public interface IScreenCover
{
    /// <summary>True while nothing drawn before the cover can be seen through or around it.</summary>
    bool CoversScreen { get; }

    /// <summary>The UI order the cover is drawn in: UI of a lower order is drawn before it, beneath it.</summary>
    int UiOrder { get; }
}

/// <summary>
/// A run's screen covers. While one covers the screen, a frame leaves out what nobody could see: the main camera's
/// pass and the UI of a lower order than the cover. The first frame a cover lets anything through is built whole.
/// </summary>
public sealed class ScreenCovers
{
    /// <summary>What <see cref="HiddenBelow"/> is while nothing covers the screen.</summary>
    public const int NothingHidden = int.MinValue;

    private readonly List<IScreenCover> _covers = new();

    public static ScreenCovers Of(EngineRuntime runtime) => runtime.RunState<ScreenCovers>();

    public void Add(IScreenCover cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    public void Remove(IScreenCover cover) => _covers.Remove(cover);

    /// <summary>
    /// The UI order below which nothing can be seen, the world included: the order of the highest cover that covers
    /// the screen, or <see cref="NothingHidden"/>.
    /// </summary>
    public int HiddenBelow
    {
        get
        {
            int below = NothingHidden;
            for (int i = 0; i < _covers.Count; i++)
                if (_covers[i].CoversScreen && _covers[i].UiOrder > below) below = _covers[i].UiOrder;
            return below;
        }
    }

    public bool Covered => HiddenBelow != NothingHidden;
}
