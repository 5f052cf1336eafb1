/*
 * Lowers a boss's fill image by the damage passed to each update. Init picks one of two ways:
 * without a divider, remaining health in _maxHp is tweened to as a share of _maxValue; with one,
 * damage is subtracted straight from the fill.
 */
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The health bar of a station boss; a dividing boss loses a fixed share of the bar per point of damage.</summary>
public class StationBossProgressBar : Component
{
    private const float EmptyBelow = 0.21f;

    public Image? _filledImg;
    public TextLabel? _stationNameText;
    public float _maxValue = 1;
    public float _maxHp = 1;
    public float _minValue;
    public bool _divider;

    public void Init(float count, float startFillAmount, string nameText, bool divider)
    {
        if (_filledImg != null) _filledImg.FillAmount = startFillAmount;
        if (_stationNameText != null) _stationNameText.Text = nameText;
        _maxValue = _maxHp = count;
        _divider = divider;
        if (divider && count > 0) _minValue = 1f / count;
    }

    public void UpdateBossHpProgress(float damage)
    {
        if (_filledImg == null) return;
        if (!_divider)
        {
            _maxHp -= damage;
            if (_maxValue > 0) _filledImg.TweenFillAmount(_maxHp / _maxValue, 0.1f);
            return;
        }
        // With a count of 5, _minValue is 0.2: a full bar drops to 0.8, 0.6, 0.4, then 0.2, which
        // is under EmptyBelow and runs down to zero.
        _filledImg.FillAmount -= _minValue * damage;
        if (_filledImg.FillAmount < EmptyBelow) _filledImg.TweenFillAmount(0, 0.1f);
    }
}
