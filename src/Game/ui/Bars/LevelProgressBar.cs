/*
 * Draws the stages of a level as a row of pips and recolours them as play advances.
 * InitProgressBar collects the pips in use into ActiveBars and hangs a pin on each station stage.
 * SetProgress and SetStationPin index ActiveBars, so InitProgressBar has to run first; until then
 * the array is empty and neither touches a pip. The pins created are kept in _pins so that the
 * next InitProgressBar can destroy them.
 */
using System.Numerics;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;
using Color = Quelvar.Engine.Color;

namespace CodeBase.UI.Elements;

/// <summary>The stage strip of the level on the HUD: one pip per stage between the icons of this and the next level.</summary>
public class LevelProgressBar : Component
{
    public Image[] Bars = Array.Empty<Image>();
    public Image[] ActiveBars = Array.Empty<Image>();
    public Color Active = Color.White;
    public Color Disabled = Color.Gray;
    public Color Complete = Color.Green;
    public TextLabel? LevelText;
    public Image? BiomLeft;
    public Image? BiomRight;
    public Template? PinPrefab;
    public Vector3 StartScale = Vector3.One;
    public Image? CurrentBar;
    public Image[] ForStationBars = Array.Empty<Image>();
    public Vector3 ActiveScale = Vector3.One;
    public Vector3 CircleBarDefaultScale = Vector3.One;
    public Vector3 CircleBarDoneScale = Vector3.One;

    private readonly List<GameObject> _pins = new();

    protected override void Awake() => StartScale = Transform.LocalScale;

    /// <summary>Shows one pip per stage (at most <see cref="Constants.MaxBars"/>) and pins the station stages; pins of an earlier level go.</summary>
    public void InitProgressBar(StageData[] stages)
    {
        if (stages.Length > Constants.MaxBars) Log.Error(string.Format("Max Bars can be {0} ", Constants.MaxBars));
        ClearPins();
        // The smallest of the three limits wins, so neither stages nor Bars is read past its end;
        // stages beyond it get no pip.
        int count = Math.Min(stages.Length, Math.Min(Constants.MaxBars, Bars.Length));
        ActiveBars = new Image[count];
        for (int i = 0; i < Bars.Length; i++)
        {
            var bar = Bars[i];
            bar.GameObject.SetActive(false);
            if (i >= count) continue;
            bar.GameObject.SetActive(true);
            // The slot is filled before SetStationPin runs, because that method takes the pin's
            // parent from ActiveBars.
            ActiveBars[i] = bar;
            if (stages[i].StageType == StageType.Station) SetStationPin(i);
        }
    }

    public void SetStationPin(int stageIndex)
    {
        if (PinPrefab == null || stageIndex < 0 || stageIndex >= ActiveBars.Length) return;
        var pin = EngineObject.Instantiate(PinPrefab, ActiveBars[stageIndex].Transform);
        pin.Transform.LocalScale = Vector3.One;
        var rect = pin.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = rect.AnchoredPosition with { X = 0 };
        pin.SetActive(true);
        _pins.Add(pin);
    }

    public void SetProgress(int stageIndex, int serialNumber)
    {
        // With stageIndex 2 of 5, pips 0 and 1 turn Complete, 3 and 4 Disabled, and pip 2 is then
        // overwritten with Active. An index past the end leaves the whole row Complete and
        // CurrentBar unchanged.
        for (int i = 0; i < ActiveBars.Length; i++)
            ActiveBars[i].Color = i < stageIndex ? Complete : Disabled;
        if (stageIndex >= 0 && stageIndex < ActiveBars.Length)
        {
            CurrentBar = ActiveBars[stageIndex];
            CurrentBar.Color = Active;
        }
        // The serial number counts from zero, so 0 reads "Level 1".
        if (LevelText != null) LevelText.Text = string.Format("Level {0}", serialNumber + 1);
    }

    private void ClearPins()
    {
        foreach (var pin in _pins) EngineObject.Destroy(pin);
        _pins.Clear();
    }
}
