
namespace CodeBase.UI.Windows;

/// <summary>The shell of the loot-box window; the shop hides a live one when it opens.</summary>
public class LootBoxWindow : WindowBase
{
    public void ShowWindow() => GameObject.SetActive(true);

    public void HideWindow() => GameObject.SetActive(false);
}
