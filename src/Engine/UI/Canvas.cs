using System.Numerics;

namespace Quelvar.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the screen (its units scaled by <see cref="ScaleFactor"/>) and is
/// drawn over the 3D view in <see cref="SortingOrder"/>; a world-space canvas is a rectangle placed in the world by its
/// transform and projected through the main camera. A canvas nested under another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : UiBehaviour, IUiCollector
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _registered;
    private bool _collecting;
    internal int Sequence;
    internal LayoutRecord LayoutRecord { get; } = new();

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; Reregister(); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; Reregister(); }
    }

    /// <summary>Camera of a world-space canvas; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit (screen space; 1 for world space).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public bool IsRoot { get; private set; } = true;
    public bool IsWorldSpace => _renderMode == RenderMode.WorldSpace;
    public Canvas RootCanvas => FindRootFor(Transform) ?? this;

    int IUiCollector.UiOrder => _sortingOrder;

    /// <summary>The camera events and conversions use for this canvas: null for screen space.</summary>
    public Camera? EventCamera => IsWorldSpace ? WorldCamera ?? Camera.Main : null;

    void IUiCollector.CollectUi(UiDrawList ui, int screenWidth, int screenHeight)
    {
        if (!IsRoot || IsWorldSpace || !IsActiveAndEnabled) return;
        UiSystem.For(EngineRuntime.Current).DrawCanvas(this, ui);
    }

    private protected override void Attach(RectTransform rect)
    {
        rect.CanvasSlot = this;
        RefreshRoot();
        UiSystem.For(EngineRuntime.Current).AddCanvas(this);
        Register();
    }

    private protected override void Detach(RectTransform rect)
    {
        if (rect.CanvasSlot == this) rect.CanvasSlot = null;
        Unregister();
        if (EngineRuntime.HasCurrent) UiSystem.For(EngineRuntime.Current).RemoveCanvas(this);
    }

    private void Register()
    {
        if (_registered || IsWorldSpace) return;
        EngineRuntime.Current.AddUiCollector(this);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered) return;
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.RemoveUiCollector(this);
        _registered = false;
    }

    private void Reregister()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRecord.Dirty = true;
        Unregister();
        Register();
        UiSystem.For(EngineRuntime.Current).ResortCanvas(this);
    }

    internal void RefreshRoot()
    {
        bool root = true;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled && t.GameObject.ActiveInHierarchy) { root = false; break; }
        }
        if (IsRoot != root) LayoutRecord.Dirty = true;
        IsRoot = root;
    }

    /// <summary>Size of the root rectangle: the screen in canvas units, or the set size for world space.</summary>
    internal Vector2 RootSize(Vector2 sizeDelta)
    {
        if (IsWorldSpace) return sizeDelta;
        UpdateScale();
        return new Vector2(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);
    }

    internal void UpdateScale()
    {
        if (IsWorldSpace) { ScaleFactor = 1f; return; }
        var scaler = GameObject.GetComponent<CanvasScaler>();
        ScaleFactor = scaler != null && scaler.Enabled ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1f;
    }

    /// <summary>Places a screen-space root: its transform maps canvas units to screen pixels with y up.</summary>
    internal void PlaceRoot()
    {
        if (IsWorldSpace || _collecting) return;
        _collecting = true;
        try
        {
            UpdateScale();
            var rt = RectTransform;
            rt.SetQuietly(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor), Vector2.Zero);
            var t = Transform;
            var pos = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
            var scale = new Vector3(ScaleFactor, ScaleFactor, 1);
            if (t.Parent == null)
            {
                if (t.LocalPosition != pos) t.LocalPosition = pos;
                if (t.LocalScale != scale) t.LocalScale = scale;
                if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            }
            else
            {
                if (Vector3.DistanceSquared(t.Position, pos) > 1e-6f) t.Position = pos;
                if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
                var lossy = t.LossyScale;
                if (MathF.Abs(lossy.X - scale.X) > 1e-6f || MathF.Abs(lossy.Y - scale.Y) > 1e-6f)
                {
                    var ps = t.Parent.LossyScale;
                    t.LocalScale = new Vector3(scale.X / NonZero(ps.X), scale.Y / NonZero(ps.Y), 1 / NonZero(ps.Z));
                }
            }
        }
        finally { _collecting = false; }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    /// <summary>The root canvas drawing a transform, or null when it is not under a canvas.</summary>
    public static Canvas? FindRootFor(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }
}
