/*
 * Builds the buy window's widgets and hands them to the window, which has to be a BuyEnvWindow or
 * the cast throws.
 */
using System.Numerics;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>The buy window's contents: the item's name, its price in coins and the buy button.</summary>
internal static class BuyEnvWindowTemplate
{
    public static void Fill(WindowBase target, Transform root, RectTransform? dockPanel)
    {
        var window = (BuyEnvWindow)target;
        // Prefers the given dock panel, then a child named "Panel", then the root itself, so there
        // is a parent in each case.
        var panel = dockPanel?.Transform ?? root.Find("Panel") ?? root;
        window.ItemNameText = Label(panel, "ItemNameText", "", 58, Center, new Vector2(700, 90), new Vector2(0, 70));
        var price = Rect(panel, "Price", Center, new Vector2(400, 90), new Vector2(0, -25)).Transform;
        Icon(price, "Coin", "Coin", new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(-80, 0));
        window.CostText = Label(price, "CostText", "0", 58, Center, new Vector2(220, 90), new Vector2(75, 0), TextAnchor.MiddleLeft);
        window.Button = TextButton(panel, "BuyButton", "Green", "BUY", 56, BottomCenter, new Vector2(360, 120), new Vector2(0, 90));
        // The group sits on the button, so fading it leaves the name and price untouched.
        window.CanvasGroup = window.Button.GameObject.AddComponent<CanvasGroup>();
    }
}
