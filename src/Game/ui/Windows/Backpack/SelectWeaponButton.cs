using System.Globalization;
using System.Numerics;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

public enum WeaponQuality { Premium = 0, Default = 1 }

public enum MenuDirection { UP = 0, DOWN = 1 }

/// <summary>One cell of the backpack's weapon grid: the icon, a lock while not owned, a frame on the weapon in hand.</summary>
public class SelectWeaponButton : Component
{
    public WeaponType WeaponType;
    public WeaponQuality WeaponQuality = WeaponQuality.Default;
    public MenuDirection MenuDirection = MenuDirection.DOWN;
    public Button Button = null!;
    public Image? Border;
    public Image? LockImage;
    public Image? WeaponIcon;
    public GameObject? Question;
    public CanvasGroup? CanvasGroup;
    public RectTransform RectTransform = null!;
    public Transform? MenuPointUp;
    public Transform? MenuPointDown;
    public Transform? TooltipPoint;
    public TextLabel? CostText;
    public GameObject? Tooltip;
    public TextLabel? TooltipText;
    public float ShakeDuration = 0.3f;
    public Vector3 ShakeDirection = new(10, 0, 0);
    public float ShowTooltipDelay = 1.5f;
    public float FadeTooltipDuration = 0.3f;
    public int Index;

    private Tween? _hideTween;
    private Tween? _shakeTween;

    public int Cost { get; set; }

    /// <summary>The weapon's world is not reached yet: a question mark and "WORLD n" in place of the cell's content.</summary>
    public void SetNotAvailableState(int availableWorld, CanvasGroup? toolTip, TextLabel? tooltipText, Action? hideMenu)
    {
        Question?.SetActive(true);
        Tooltip?.SetActive(true);
        if (TooltipText != null) TooltipText.Text = string.Format(CultureInfo.InvariantCulture, "WORLD {0}", availableWorld);
    }

    /// <summary>Flashes the window's shared tooltip with the world number over this cell and shakes the cell.</summary>
    public void ShowToolTip(int availableWorld, CanvasGroup? toolTip, TextLabel? tooltipText, Action? hideMenu)
    {
        hideMenu?.Invoke();
        _hideTween.KillMe();
        if (toolTip != null)
        {
            if (TooltipPoint != null) toolTip.Transform.Position = TooltipPoint.Position;
            toolTip.Alpha = 1;
        }
        if (tooltipText != null) tooltipText.Text = availableWorld.ToString(CultureInfo.InvariantCulture);
        _shakeTween.KillMe();
        var t = Transform;
        var start = t.LocalPosition;
        _shakeTween = Tween.Shake(() => t.LocalPosition, p => t.LocalPosition = p, ShakeDuration, ShakeDirection, 10, 90f, true)
            .SetUpdate(true).OnComplete(() => t.LocalPosition = start);
        if (toolTip == null) return;
        _hideTween = Tween.To(() => toolTip.Alpha, a => toolTip.Alpha = a, 0f, FadeTooltipDuration)
            .SetEase(Ease.Linear).SetDelay(ShowTooltipDelay).SetUpdate(true);
    }

    /// <summary>The lock and the price show only while the weapon is still to be bought.</summary>
    public void SetUnlockedState(bool unlocked)
    {
        if (LockImage != null) LockImage.GameObject.SetActive(!unlocked);
        if (CostText != null) CostText.GameObject.SetActive(!unlocked);
    }

    public void SetSelectedState(bool on)
    {
        if (Border != null) Border.Enabled = on;
    }

    protected override void OnDestroy()
    {
        _hideTween.KillMe();
        _shakeTween.KillMe();
    }
}
