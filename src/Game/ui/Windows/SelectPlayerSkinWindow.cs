
namespace CodeBase.UI.Windows;

/// <summary>The skin carousel of the backpack.</summary>
public class SelectPlayerSkinWindow : WindowBase
{
    public BackpackWindow? ParentWindow;
}
