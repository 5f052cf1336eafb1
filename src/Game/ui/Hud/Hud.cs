using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The in-game overlay; other subsystems show, hide, bind and fill its parts.</summary>
public class Hud : Component, IPersistentSaveProgressReader
{
    public ActionButton? StartAttackButton;
    public ActionButton? RestoreAllBarricadesButton;
    public ActionButton? LoadNextLevel;
    public ActionButton? StationButton;
    public ActionButton? StationBossButton;
    public OpenWindowButton? ShowSettingPanelButton;
    public OpenWindowButton? ShowBackPackButton;
    public LevelProgressBar? LevelProgressBar;
    public Image? BannerSubstrate;
    public RectTransform? CurrencyPanel;
    public Tween? ShowStartButtonTween;

    public void LoadProgress(PlayerProgress progress) { }
}
