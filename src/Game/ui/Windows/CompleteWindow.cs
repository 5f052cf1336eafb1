
namespace CodeBase.UI.Windows;

/// <summary>The stage-complete banner.</summary>
public class CompleteWindow : WindowBase
{

}
