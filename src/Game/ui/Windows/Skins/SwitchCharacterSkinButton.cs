/*
 * Handles the press on one skin's button: it looks up the config for Id, colours the icon from it,
 * and on a click moves the carousel and hands the Id to the player feature. Construct stores the
 * services, wires the click to SwitchSkin and runs it at once when this was the last skin.
 * SwitchSkin branches on the config's own SkinType, and Locked decides how far each branch goes.
 */
using CodeBase.Features;
using CodeBase.Services.Audio;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>One skin of the skin tab: shows it in the carousel and, when owned, puts it on the player.</summary>
public class SwitchCharacterSkinButton : Component
{
    public Button Button = null!;
    public Image? Icon;
    public Image? Lock;
    public Image? Border;
    public Outline? Outline;
    public SelectPlayerSkinWindow? SelectPlayerSkinWindow;
    public int Id;
    public SkinType SkinType;
    public bool Locked;
    public bool PlayClick = true;

    private SwitchPlayerSkinFeature? _switchPlayerSkinFeature;
    private IStaticDataService? _staticData;
    private IAudioService? _audioService;
    private IPersistentProgressService? _progress;
    private Swipe? _swipe;
    private SkinConfig? _skinConfig;

    public SkinConfig? Config => _skinConfig;

    /// <summary>
    /// Id, Locked and PlayClick need their values before this call: Id selects the config, and when
    /// lastId equals it SwitchSkin runs straight away and reads the other two.
    /// </summary>
    public void Construct(SwitchPlayerSkinFeature? feature, IStaticDataService? staticData, IAudioService? audio,
        IPersistentProgressService? progress, Swipe? swipe, int lastId)
    {
        _switchPlayerSkinFeature = feature;
        _staticData = staticData;
        _audioService = audio;
        _progress = progress;
        _swipe = swipe;
        _skinConfig = GetSkinConfig(Id);
        SetIcon();
        // Clearing first keeps a repeated Construct from stacking listeners, which would run
        // SwitchSkin several times per click.
        Button.OnClick.RemoveAllListeners();
        Button.OnClick.AddListener(SwitchSkin);
        if (lastId == Id) SwitchSkin();
    }

    public SkinConfig? GetSkinConfig(int id)
    {
        if (_staticData == null) return null;
        foreach (var config in _staticData.ForPlayer().SkinsConfigs)
            if (config.Id == id) return config;
        return null;
    }

    public void SetIcon()
    {
        if (Icon == null || _skinConfig == null) return;
        // Both kinds show the character icon in the skin's shirt colour.
        Icon.Sprite = UI.Elements.UiSprites.Get(_skinConfig.SpriteForUI) ?? Icon.Sprite;
        Icon.Color = SkinLooks.ShirtColor(_skinConfig);
    }

    public void SwitchSkin()
    {
        if (_skinConfig == null) return;
        if (_skinConfig.SkinType == SkinType.Color)
        {
            if (Locked) return;
            Click();
            // Colours share the preview in slot 0, so the carousel goes there and that preview
            // takes the tint.
            _swipe?.SetPositionToScrollBar(0);
            if (_swipe != null && _swipe.SkinPreviews.Count > 0) _swipe.SkinPreviews[0].Tint(_skinConfig);
            ApplyToPlayer();
            if (_progress != null) _progress.Progress.HeroStats.LastSelectedColorId = Id;
            SetSelected();
        }
        else if (_skinConfig.SkinType == SkinType.Model)
        {
            Click();
            ScrollSwipe();
            // The lock is tested only after the scroll, so a locked model can still be viewed in
            // the carousel, whereas a locked colour returns before any effect.
            if (Locked) return;
            SetSelected();
            ApplyToPlayer();
        }
    }

    public void SetLockState(bool locked)
    {
        Locked = locked;
        if (Lock != null) Lock.GameObject.SetActive(locked);
    }

    public void SetSelected()
    {
        if (Border != null) Border.Enabled = true;
        SelectPlayerSkinWindow?.SetSelectedStateOnButtons(Id);
    }

    public void UnSelect()
    {
        if (Border != null) Border.Enabled = false;
    }

    /// <summary>
    /// GetSkinId gives 0 for an Id without a preview, so the carousel then goes to the first slot.
    /// </summary>
    public void ScrollSwipe() => _swipe?.SetPositionToScrollBar(_swipe.GetSkinId(Id));

    private void ApplyToPlayer()
    {
        _switchPlayerSkinFeature?.SwitchSkin(Id);
    }

    private void Click()
    {
        if (PlayClick) _audioService?.PlaySfx(SoundType.ButtonClick01);
    }
}
