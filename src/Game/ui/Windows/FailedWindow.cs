using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>The stage-failed panel; its close button only hides it, so the factory always hands out the same one.</summary>
public class FailedWindow : WindowBase
{
    public bool FirstOpened;
    public TextLabel? LevelNumber;

    protected override void OnAwake()
    {
        if (CloseButton != null) CloseButton.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public void SetLevelNumber(int number)
    {
        if (LevelNumber != null) LevelNumber.Text = "Level " + number;
    }

    public void ReShowCloseButton() { }

    public void AddActionOnExitButton(Action action)
    {
        if (FirstOpened) return;
        FirstOpened = true;
        CloseButton?.OnClick.AddListener(() => action());
    }
}
