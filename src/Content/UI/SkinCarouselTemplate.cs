using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>The skin tab: skin buttons, the swipe carousel of previews, the price and the bonus.</summary>
internal static class SkinCarouselTemplate
{
    public static void Fill(SelectPlayerSkinWindow window, BackpackWindow backpack, Transform root)
    {
        window.ParentWindow = backpack;
    }
}
