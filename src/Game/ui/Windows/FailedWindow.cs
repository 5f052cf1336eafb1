
namespace CodeBase.UI.Windows;

/// <summary>The stage-failed panel; its close button only hides it, so the factory always hands out the same one.</summary>
public class FailedWindow : WindowBase
{
    protected override void OnAwake()
    {
        if (CloseButton != null) CloseButton.OnClick.AddListener(() => GameObject.SetActive(false));
    }
}
