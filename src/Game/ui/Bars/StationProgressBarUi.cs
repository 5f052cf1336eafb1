/*
 * Tweens a fill image towards the share of a total that Init stores, so Init comes before
 * UpdateProgress.
 */
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The kill bar of a station fight.</summary>
public class StationProgressBarUi : Component
{
    public Image? _filledImg;
    public TextLabel? _stationNameText;
    public float _maxValue = 1;

    public void Init(int count, float startFillAmount, string nameText)
    {
        if (_filledImg != null) _filledImg.FillAmount = startFillAmount;
        if (_stationNameText != null) _stationNameText.Text = nameText;
        _maxValue = count;
    }

    public void UpdateProgress(float value)
    {
        // The value counts from zero: of 10, 0 fills a tenth and 9 fills the bar.
        if (_filledImg != null && _maxValue > 0) _filledImg.TweenFillAmount((value + 1) / _maxValue, 0.1f);
    }
}
