
namespace CodeBase.UI.Windows;

/// <summary>The weapon selection of the backpack.</summary>
public class SelectWeaponWindow : WindowBase
{

}
