namespace Quelvar.Engine;

/// <summary>Fades, disables or makes touch-transparent a whole subtree of UI.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    private bool _interactable = true, _ignoreParentGroups;

    /// <summary>When false, the selectables below cannot be used.</summary>
    public bool Interactable { get => _interactable; set => Change(ref _interactable, value); }
    /// <summary>When false, the graphics below are not hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one (alpha, interactable, raycasts).</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => Change(ref _ignoreParentGroups, value); }

    private protected override void Attach(RectTransform rect) => rect.GroupSlot = this;
    private protected override void Detach(RectTransform rect) { if (rect.GroupSlot == this) rect.GroupSlot = null; }
}
