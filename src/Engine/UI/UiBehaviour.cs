namespace Quelvar.Engine;

/// <summary>
/// Base of the UI components: finds (or adds) the <see cref="RectTransform"/> beside it and registers itself with it
/// while enabled. Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null) _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected internal override void OnEnable() { Attach(RectTransform); MarkLayout(); }
    // "is not null": the rect transform beside it may be destroyed first, and the element must still leave it.
    protected internal override void OnDisable() { if (_rect is not null) Detach(_rect); MarkLayout(); }
    protected internal override void OnDestroy() { if (_rect is not null) Detach(_rect); MarkLayout(); }

    /// <summary>Tells the canvases above that the next layout pass has to run (a setting it reads changed).</summary>
    private protected void MarkLayout() => LayoutRecord.MarkAbove(this);

    private protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayout();
    }

    private protected virtual void Attach(RectTransform rect) { }
    private protected virtual void Detach(RectTransform rect) { }

    /// <summary>The canvas this element is drawn on (the nearest root canvas above it), or null.</summary>
    public Canvas? Canvas => Canvas.FindRootFor(Transform);
}
