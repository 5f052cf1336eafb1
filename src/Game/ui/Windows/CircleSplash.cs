
namespace CodeBase.UI.Windows;

/// <summary>The iris transition around a restart.</summary>
public class CircleSplash : WindowBase
{

}
