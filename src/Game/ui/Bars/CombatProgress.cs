using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The kill slider of a combat phase, between the numbers of this stage and the next.</summary>
public class CombatProgress : Component
{
    public Slider? Slider;
    public TextLabel? FromLevel;
    public TextLabel? ToLevel;

    public void SetCurrentLevel(int stageIndex, bool complete)
    {
        if (FromLevel != null) FromLevel.Text = (stageIndex + 1).ToString();
        if (ToLevel != null)
        {
            ToLevel.Text = (stageIndex + 2).ToString();
            ToLevel.GameObject.SetActive(!complete);
        }
    }

    public void InitSlider(int count)
    {
        if (Slider == null) return;
        Slider.MaxValue = count;
        Slider.Value = 0;
    }

    public void UpdateSlider(float value)
    {
        if (Slider != null) Slider.Value = value;
    }
}
