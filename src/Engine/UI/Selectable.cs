namespace Quelvar.Engine;

/// <summary>Colours multiplied into the target graphic for each state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Pressed, Disabled }

/// <summary>
/// Base of the controls: an interactable flag (also switched off by canvas groups above) and a colour tint of the
/// target graphic for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private bool _targetSet;
    private bool _pressed;
    private bool _groupsAllow = true;

    private bool _interactable = true, _colorTint = true;
    private ColorBlock _colors = ColorBlock.Default;

    // The layout pass applies the tint, so a change of what it depends on asks for a pass.
    public bool Interactable { get => _interactable; set => Change(ref _interactable, value); }
    public ColorBlock Colors { get => _colors; set { _colors = value; MarkLayout(); } }
    /// <summary>When false the target graphic is not tinted.</summary>
    public bool ColorTint { get => _colorTint; set => Change(ref _colorTint, value); }

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject.GetComponent<Graphic>();
        set { _target = value; _targetSet = true; MarkLayout(); }
    }

    /// <summary>The graphic of this control as an image, when it is one.</summary>
    public Image? Image => TargetGraphic as Image;

    public SelectionState CurrentState => !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : SelectionState.Normal;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _pressed = true;
        MarkLayout();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        MarkLayout();
    }

    private protected override void Attach(RectTransform rect) => rect.SelectableSlot = this;

    private protected override void Detach(RectTransform rect)
    {
        if (rect.SelectableSlot == this) rect.SelectableSlot = null;
        _pressed = false;
        ApplyTint(true);
    }

    /// <summary>Called by the layout pass with whether the canvas groups above allow interaction.</summary>
    internal void RefreshVisual(bool groupsAllow)
    {
        _groupsAllow = groupsAllow;
        ApplyTint(false);
    }

    private void ApplyTint(bool reset)
    {
        var target = TargetGraphic;
        if (target == null) return;
        if (reset || !ColorTint) { target.Tint = Color.White; return; }
        var c = Colors;
        target.Tint = !Interactable || !_groupsAllow ? c.DisabledColor : _pressed ? c.PressedColor : c.NormalColor;
    }
}
