/*
 * Drives the skin choice from the carousel's position. Swipe announces the centred skin;
 * SetBuyButtonState drops repeats and moving frames, selects the matching button and refreshes
 * price and bonus. A purchase unlocks the skin and presses the same button, so both paths end in
 * that button's click listeners. Initialize has to run before the stage can appear, because
 * ShowStage ignores calls until _started is set. From then on, enabling and disabling the tab
 * swaps the level and fog for the preview stage and back. Selections change the progress in
 * memory, while buying and the close button request the save.
 */
using System.Globalization;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The skin tab of the backpack: a carousel of 3D previews filmed by their own camera and a row of skin buttons.
/// The centred preview is the candidate: owned skins are put on at once, locked ones show their price and bonus.
/// While the tab is open the level is hidden and the fog is off; its close button restores both and closes the backpack.
/// </summary>
public class SelectPlayerSkinWindow : WindowBase
{
    /// <summary>The player's outline, given back when the window closes (a model skin's preview widens it).</summary>
    public const float PlayerOutlineWidth = 1.8f;

    public BackpackWindow? ParentWindow;
    public List<SwitchCharacterSkinButton> SkinButtons = new();
    public Swipe? Swipe;
    public Button? BuySkinButton;
    public TextLabel? CostTextOnButton;
    public Image? CurrencyIcon;
    public TextLabel? BonusText;
    public GameObject? TextBonusPanel;
    /// <summary>The previews with their camera and light; moved out of the UI into the world while the tab is open.</summary>
    public GameObject? PreviewStage;
    public Camera? PreviewCamera;
    public RawImage? PreviewImage;
    public float SwipeToLastDelay = 0.15f;

    private SwitchPlayerSkinFeature? _switchPlayerSkinFeature;
    private IStaticDataService? _staticDataService;
    private IWalletService? _walletService;
    private ISaveLoadService? _saveLoadService;
    private IWindowService? _windowService;
    private IGameFactory? _gameFactory;
    private IAudioService? _audioService;
    /// <summary>
    /// Starts far from the ids handled here, so the first announcement, even -1, counts as a change
    /// and fills in the price and bonus.
    /// </summary>
    private int _currentId = int.MinValue;
    /// <summary>
    /// This currency and _currentPrice are what BuySkinOrShowRewardWindow charges, so both must be
    /// set whenever the buy button is shown.
    /// </summary>
    private CurrencyType _currency = CurrencyType.Crystal;
    private int _currentPrice;
    private int _lastId;
    private bool _fogWasOn;
    private bool _started;
    private RenderTexture? _texture;

    public int CurrentId => _currentId;

    // The close button is wired at start: the tab is made inside the backpack's template before its button exists.
    protected override void OnAwake() { }

    protected override void Initialize()
    {
        var services = AllServices.Container;
        _switchPlayerSkinFeature ??= services.Single<SwitchPlayerSkinFeature>();
        _staticDataService ??= services.Single<IStaticDataService>();
        _walletService ??= services.Single<IWalletService>();
        _saveLoadService ??= services.Single<ISaveLoadService>();
        _windowService ??= services.Single<IWindowService>();
        _gameFactory ??= services.Single<IGameFactory>();
        _audioService ??= services.Single<IAudioService>();
        CloseButton?.OnClick.AddListener(CloseAndShowFog);
        // Must precede ShowStage, which returns at once while this is false. It also makes an
        // OnEnable that comes before Initialize harmless, when the services are not fetched yet.
        _started = true;
        ShowStage(true);

        if (Swipe != null) Swipe.OnChangeSkin += SetBuyButtonState;
        BuySkinButton?.OnClick.AddListener(BuySkinOrShowRewardWindow);

        var progress = Progress;
        _lastId = progress.HeroStats.LastSelectedSkinId;
        if (Swipe != null)
            for (int i = 0; i < Swipe.SkinPreviews.Count; i++) Swipe.SkinPreviews[i].Index = i;

        foreach (var button in SkinButtons)
        {
            button.SelectPlayerSkinWindow = this;
            var data = progress.GetSkinData(button.Id);
            // A skin with no saved record counts as locked, the same rule SetBuyButtonStateByType
            // applies.
            button.SetLockState(data == null || data.Locked);
            button.Construct(_switchPlayerSkinFeature, _staticDataService, _audioService, ProgressService, Swipe, _lastId);
        }
        FindButton(_lastId)?.SetSelected();
        // Counted in real time, so a time scale of zero does not hold the swipe back.
        Tween.DelayedCall(SwipeToLastDelay, SwipeToLastID, ignoreTimeScale: true).SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_started) ShowStage(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The stage no longer sits under this tab, so disabling the tab does not hide it; it has
        // to be switched off here.
        ShowStage(false);
    }

    /// <summary>The carousel's handler: the centred preview's skin, announced every frame.</summary>
    public void SetBuyButtonState(int id)
    {
        // The handler runs every frame, so this test keeps the work, and the button click it
        // causes, to once per newly settled skin.
        if ((Swipe != null && Swipe.IsSwiping) || id == _currentId) return;
        // Recorded before the config lookup, so an id without a config is tried once, not every
        // frame; the price and bonus then stay as they were.
        _currentId = id;
        if (id >= 0) SelectButton(id);
        // The colour skins share the preview with id -1, which has no price or bonus of its own,
        // so the last chosen colour's button is selected in its place.
        if (id == -1)
        {
            BuySkinButton?.GameObject.SetActive(false);
            if (BonusText != null) BonusText.Text = "";
            TextBonusPanel?.SetActive(false);
            SelectButton(Progress.HeroStats.LastSelectedColorId);
            return;
        }
        var config = FindConfig(id);
        if (config == null) return;
        SetBuyButtonStateByType(config, Progress.GetSkinData(id));
        UpdateBonusText(config);
    }

    public void SelectButton(int id)
    {
        var button = FindButton(id);
        // Centring a locked skin therefore only previews it; nothing is clicked until it is
        // bought.
        if (button == null || button.Locked) return;
        button.SetSelected();
        // SetBuyButtonState gets here only with the carousel at rest and clicks at once; a call
        // made in mid-swipe waits in ClickButton.
        if (Swipe != null && Swipe.IsSwiping) FlowFaults.Watch(ClickButton(button), "Selecting the centred skin");
        else ClickSilently(button);
    }

    /// <summary>Priced skins not owned yet show the buy button with their price; owned and unpriced ones hide it.</summary>
    public void SetBuyButtonStateByType(SkinConfig config, SkinData? data)
    {
        bool priced = config.CurrencyType is CurrencyType.Crystal or CurrencyType.Coins or CurrencyType.Ticket;
        bool locked = data == null || data.Locked;
        // With a price of 500 coins and no saved record, this test fails and the button shows 500;
        // once the skin is owned, the button is hidden and the stored price is left alone.
        if (!priced || !locked)
        {
            BuySkinButton?.GameObject.SetActive(false);
            return;
        }
        BuySkinButton?.GameObject.SetActive(true);
        if (CostTextOnButton != null) CostTextOnButton.Text = config.CurrencyCount.ToString(CultureInfo.InvariantCulture);
        if (CurrencyIcon != null) CurrencyIcon.Sprite = UiSprites.Get(CurrencyIconName(config.CurrencyType)) ?? CurrencyIcon.Sprite;
        _currency = config.CurrencyType;
        _currentPrice = config.CurrencyCount;
    }

    public void UpdateBonusText(SkinConfig config)
    {
        if (BonusText == null) return;
        BonusText.Text = "";
        TextBonusPanel?.SetActive(config.BonusData.Count > 0);
        foreach (var bonus in config.BonusData)
            BonusText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}{1} ", bonus.ValuePercents, bonus.SkinBonusType.GetText());
    }

    public void SetSelectedStateOnButtons(int lastSelectedId)
    {
        Progress.HeroStats.LastSelectedSkinId = lastSelectedId;
        foreach (var button in SkinButtons)
            if (button.Id != lastSelectedId) button.UnSelect();
    }

    public void BuySkinOrShowRewardWindow()
    {
        // A balance equal to the price is enough: 300 buys a skin costing 300, while 299 opens the
        // crystals window. A missing wallet counts as unable to pay.
        if (_walletService == null || _walletService.GetCurrencyCount(_currency) < _currentPrice)
        {
            ShowGetCrystalsWindow();
            return;
        }
        _walletService.TakeCurrency(_currency, _currentPrice);
        // Unlocking comes before the click below, so the button's listeners run with the skin
        // already owned. Saving comes last, so that it follows the payment, the unlock and the
        // selection.
        _switchPlayerSkinFeature?.UnlockSkin(_currentId);
        var button = FindButton(_currentId);
        if (button != null)
        {
            button.SetLockState(false);
            button.SetSelected();
            button.Button.OnClick.Invoke();
        }
        BuySkinButton?.GameObject.SetActive(false);
        _saveLoadService?.SaveProgress();
    }

    public void ShowGetCrystalsWindow() => _windowService?.Open(WindowId.AddCrystalsWindow);

    public void CloseAndShowFog()
    {
        RenderSettings.Current.Fog = true;
        _fogWasOn = false;
        _saveLoadService?.SaveProgress();
        var level = _gameFactory?.Level;
        if (level != null) level.GameObject.SetActive(true);
        // SkinLooks keeps one material per colour, so a preview that widened its outline can share
        // the player's material; the width is therefore reset on the shared material.
        level?.Player?.SkinnedMesh?.SharedMaterial?.SetFloat(Constants.OutlineWidth, PlayerOutlineWidth);
        ResumeGame();
        // Inside a backpack the whole backpack goes; without a parent only this window is
        // destroyed.
        if (ParentWindow != null) Destroy(ParentWindow.GameObject);
        else DestroyWindow();
    }

    public void SwipeToLastID()
    {
        if (Swipe != null) Swipe.SetPositionToScrollBar(Swipe.GetSkinId(_lastId));
    }

    /// <summary>Waits until the carousel stops, then clicks the button without its sound.</summary>
    public async Task ClickButton(SwitchCharacterSkinButton button)
    {
        while (Swipe != null && Swipe.IsSwiping && EngineObject.IsAlive(this)) await EngineTask.Delay(1);
        // The button may have been destroyed during the wait, so it is checked again before its
        // listeners run.
        if (EngineObject.IsAlive(button)) ClickSilently(button);
    }

    protected override void Close()
    {
        if (Swipe != null) Swipe.OnChangeSkin -= SetBuyButtonState;
        // The stage was detached from the window, so destroying the window alone would leave it in
        // the world.
        if (PreviewStage != null) Destroy(PreviewStage);
        if (PreviewCamera != null) PreviewCamera.TargetTexture = null;
        _texture = null;
    }

    private void ShowStage(bool shown)
    {
        if (PreviewStage == null || !_started) return;
        if (shown)
        {
            var level = _gameFactory?.Level;
            if (level != null) level.GameObject.SetActive(false);
            // Only ever raised here: a second show finds the fog already off and must not forget
            // that it was on before the first.
            if (RenderSettings.Current.Fog) _fogWasOn = true;
            RenderSettings.Current.Fog = false;
            // Detaching without keeping the world position drops the influence of the UI parent's
            // transform; on later shows there is no parent and the step is skipped.
            if (PreviewStage.Transform.Parent != null) PreviewStage.Transform.SetParent(null, worldPositionStays: false);
            PreviewStage.Transform.Position = StagePosition;
            EnsureTexture();
        }
        else
        {
            // Another tab of the backpack shows the train again behind it.
            var level = _gameFactory?.Level;
            if (level != null) level.GameObject.SetActive(true);
            if (_fogWasOn) RenderSettings.Current.Fog = true;
            _fogWasOn = false;
        }
        PreviewStage.SetActive(shown);
    }

    // Far off to the side of the track, out of the main camera's reach.
    private static readonly System.Numerics.Vector3 StagePosition = new(5000, 0, 0);

    private void EnsureTexture()
    {
        // The texture is made on the first show and reused afterwards, until Close lets go of it.
        if (_texture != null || PreviewCamera == null) return;
        var size = PreviewImage?.GetComponent<RectTransform>() is { } rect ? rect.SizeDelta : new System.Numerics.Vector2(900, 760);
        // Keeps the image's proportions at a fixed width: for 900 by 760 the height is 512 * 760 /
        // 900, cut to 432. A height of zero still gives one pixel.
        int width = 512, height = Math.Max(1, (int)(512 * size.Y / Math.Max(1, size.X)));
        _texture = new RenderTexture(width, height, "SkinPreview");
        PreviewCamera.TargetTexture = _texture;
        if (PreviewImage != null) PreviewImage.Texture = _texture;
    }

    private void ClickSilently(SwitchCharacterSkinButton button)
    {
        button.PlayClick = false;
        // The flag is restored even if a listener throws, otherwise the button would stay mute for
        // later taps.
        try { button.Button.OnClick.Invoke(); }
        finally { button.PlayClick = true; }
    }

    private SwitchCharacterSkinButton? FindButton(int id)
    {
        foreach (var button in SkinButtons)
            if (button.Id == id) return button;
        return null;
    }

    private SkinConfig? FindConfig(int id)
    {
        if (_staticDataService == null) return null;
        foreach (var config in _staticDataService.ForPlayer().SkinsConfigs)
            if (config.Id == id) return config;
        return null;
    }

    private static string CurrencyIconName(CurrencyType type) => type switch
    {
        CurrencyType.Coins => "Coin",
        CurrencyType.Ticket => "Ticket",
        _ => "Crystal",
    };
}
