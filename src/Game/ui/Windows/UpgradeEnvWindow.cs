
namespace CodeBase.UI.Windows;

/// <summary>The list of upgrades at an upgrade platform; drawn below the HUD.</summary>
public class UpgradeEnvWindow : WindowBase
{

}
