using System.Numerics;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The list of upgrades at an upgrade spot; drawn below the HUD. The spot fills it with rows made from
/// <see cref="UpgradeButtonViewPrefab"/>; the panel grows to the number of rows.
/// </summary>
public class UpgradeEnvWindow : WindowBase
{
    public Template? UpgradeButtonViewPrefab;
    public RectTransform? Container;
    public RectTransform? Panel;
    public GameObject? Fader;
    public List<UpgradeButtonView> UpgradeButtonViews = new();
    public float RowHeight = 150f;
    public float RowGap = 16f;
    public float HeaderHeight = 130f;
    public float FooterHeight = 36f;

    /// <summary>Destroys every row and empties the list.</summary>
    public void ClearButtons()
    {
        foreach (var button in UpgradeButtonViews)
            if (button != null) Destroy(button.GameObject);
        UpgradeButtonViews.Clear();
    }

    /// <summary>A new row under the container, at unit scale, placed below the rows before it.</summary>
    public UpgradeButtonView CreateButton()
    {
        if (UpgradeButtonViewPrefab == null || Container == null) throw new InvalidOperationException("The upgrade window has no row template.");
        var row = Instantiate(UpgradeButtonViewPrefab, Container.Transform);
        row.SetActive(true);
        row.Transform.LocalScale = Vector3.One;
        var view = row.GetComponent<UpgradeButtonView>()
            ?? throw new InvalidOperationException($"Template '{UpgradeButtonViewPrefab.Address}' has no upgrade row.");
        var rt = row.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(0, -UpgradeButtonViews.Count * (RowHeight + RowGap));
        view.EnvWindow = this;
        return view;
    }

    public void AddButton(UpgradeButtonView view)
    {
        UpgradeButtonViews.Add(view);
        if (Panel != null)
            Panel.SizeDelta = new Vector2(Panel.SizeDelta.X, HeaderHeight + UpgradeButtonViews.Count * (RowHeight + RowGap) - RowGap + FooterHeight);
    }

    /// <summary>Every row but <paramref name="clicked"/> takes no clicks for a moment.</summary>
    public void BlockOtherButtons(UpgradeButtonView clicked)
    {
        foreach (var button in UpgradeButtonViews)
            if (button != null && button != clicked) button.BlockClick();
    }

    public void Hide() => GameObject.SetActive(false);
}
