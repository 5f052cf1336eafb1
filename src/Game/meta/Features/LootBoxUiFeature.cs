/*
 * Runs the loot-box window from two events of the loot-box feature: one resets the counters, the
 * other opens the window. Loot goes to the wallet as soon as a box is granted, before its
 * animation, so what follows on screen is display. Another box is reached through OpenForCristals
 * or OpenForAd, which share HasNextBox as the gate and OpenOneMoveLootBox as the step that moves
 * the box index on. Closing tears down the window and the box, brings the HUD back, saves and
 * enters the level-loading state. The box index, the window reference and the handle of the
 * delayed close button are the state these steps share.
 */
using System.Collections;
using System.Numerics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Audio;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The loot-box window after a cleared station: credits the box, advances the stage while the window is open, pops
/// the box's loot out one tap at a time into its slots, offers one more box of the station's set (for a rewarded ad
/// or crystals) while there is one, and on closing reloads the level at the next stage.
/// </summary>
public partial class LootBoxUiFeature : IService
{
    public const float SecondsWaitToShowNoThanks = 2.5f;
    public const float SlideOffset = 1100f;
    public const float SlideTime = 0.3f;
    public const float OpenToFirstItemDelay = 1f;

    private readonly IStaticDataService _staticDataService;
    private readonly IUIFactory _uiFactory;
    private readonly LootBoxFeature _lootBoxFeature;
    private readonly IMultiWalletService _walletService;
    private readonly ICoroutineRunner _coroutineRunner;
    private readonly IGameStateMachine _stateMachine;
    private readonly StagesFeature _stagesFeature;
    private readonly IAudioService _audioService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly List<LootBoxLoot> _collectedLoot = new();

    private LootBoxWindow? _lootBoxWindow;
    private int _currentItemId;
    /// <summary>
    /// Zero-based position in the station's set of boxes, not an id from the data. It is 0 for the
    /// box that comes with the window and grows by one for each further box.
    /// </summary>
    private int _currentLootBoxId;
    private LootBoxUIStaticData? _lootBoxUIStaticData;
    /// <summary>
    /// Non-null only while the wait for the close button is pending; that is how a second wait is
    /// kept from starting.
    /// </summary>
    private Coroutine? _notThanksButtonCoroutine;
    private RenderTexture? _lootBoxRenderTexture;

    public LootBoxUiFeature(IStaticDataService staticDataService, IUIFactory uiFactory, LootBoxFeature lootBoxFeature, IMultiWalletService walletService, ICoroutineRunner coroutineRunner, IGameStateMachine stateMachine, StagesFeature stagesFeature, IAudioService audioService, ISaveLoadService saveLoadService)
    {
        _staticDataService = staticDataService;
        _uiFactory = uiFactory;
        _lootBoxFeature = lootBoxFeature;
        _walletService = walletService;
        _coroutineRunner = coroutineRunner;
        _stateMachine = stateMachine;
        _stagesFeature = stagesFeature;
        _audioService = audioService;
        _saveLoadService = saveLoadService;
        _lootBoxFeature.OnInit += Init;
        _lootBoxFeature.OnCompleteLootboxAnimation += ShowLootBoxWindow;
    }

    /// <summary>The open window, or null.</summary>
    public LootBoxWindow? Window => EngineObject.IsAlive(_lootBoxWindow) ? _lootBoxWindow : null;
    public bool IsOpen => Window != null;
    public int CurrentItemId => _currentItemId;
    public int CurrentLootBoxId => _currentLootBoxId;
    public RenderTexture? RenderTexture => _lootBoxRenderTexture;

    /// <summary>
    /// Init loads the same data again; the fallback here covers a read that comes before Init.
    /// </summary>
    private LootBoxUIStaticData UiData => _lootBoxUIStaticData ??= _staticDataService.LootBoxUIStaticDataStaticData();

    /// <summary>
    /// Zero when the station has no loot-box data, which makes HasNextBox false.
    /// </summary>
    private int BoxCount => _lootBoxFeature.GetLootBoxItemDataByCurrentStationId()?.LootDataList.Count ?? 0;

    public void Init()
    {
        _currentItemId = 0;
        _currentLootBoxId = 0;
        _collectedLoot.Clear();
        _lootBoxUIStaticData = _staticDataService.LootBoxUIStaticDataStaticData();
        _notThanksButtonCoroutine = null;
    }

    /// <summary>
    /// The loot is credited and the stage advanced before any UI exists, so neither depends on the
    /// player finishing the animation.
    /// </summary>
    public void ShowLootBoxWindow()
    {
        TakeLootFromFirstBox();
        _stagesFeature.SetNextStage();

        _lootBoxWindow = _uiFactory.CreateLootBoxWindow();
        _lootBoxWindow.ShowWindow();
        SetActiveHudUi(false);
        _audioService.PlaySfx(SoundType.Victory);

        // The texture is created for the first window and kept for later ones. The box draws into
        // it and the window's image shows it, so it must exist before both are wired below.
        _lootBoxRenderTexture ??= CreateRenderTexture();
        var window = _lootBoxWindow;
        if (window.LootBoxRawImg != null)
        {
            // The image starts hidden; only its texture is assigned here.
            window.LootBoxRawImg.GameObject.SetActive(false);
            window.LootBoxRawImg.Texture = _lootBoxRenderTexture;
        }
        var box = _lootBoxFeature.SpawnedLootBox;
        if (EngineObject.IsAlive(box)) box!.Init(_lootBoxRenderTexture);

        StartLootBoxAnimation();
        UpdateLootBoxUi();

        // Each call creates a new window, so the listeners are added to fresh buttons. A button
        // the window lacks is skipped.
        window.NextItemFromBoxButton?.OnClick.AddListener(LootBoxItemAnim);
        window.SkipAnimationsButton?.OnClick.AddListener(SkipAllItemsAnimations);
        window.OpenForCristalsButton?.OnClick.AddListener(OpenForCristals);
        window.CloseButton?.OnClick.AddListener(CloseLootBoxWindow);
        window.ContinueButton?.OnClick.AddListener(CloseLootBoxWindow);
    }

    public void CloseLootBoxWindow()
    {
        // The wait is stopped first, so it can't outlive the window it was started for.
        StopNoThanksWait();
        if (EngineObject.IsAlive(_lootBoxWindow)) EngineObject.Destroy(_lootBoxWindow!.GameObject);
        _lootBoxWindow = null;
        _lootBoxFeature.DestroyLootBox();
        SetActiveHudUi(true);
        // The flag is set before SaveProgress so that it is already in place when the save runs,
        // and the state change comes last because it starts the reload.
        _saveLoadService.ProgressService.Progress.IgnoreProgress = true;
        _saveLoadService.SaveProgress();
        _stateMachine.Enter<LoadLevelState>();
    }

    public void OpenForCristals()
    {
        int price = UiData.PriceOpenForCristals;
        // Checked before the wallet is touched, so no crystals are taken when there is no box left
        // to open.
        if (Window == null || !HasNextBox()) return;
        // A balance equal to the price is enough: with a price of 50, 50 crystals pass and 49
        // bring up the add-crystals window.
        if (_walletService.GetCurrencyCount(CurrencyType.Crystal) < price)
        {
            _uiFactory.CreateAddCrystalsWindow();
            return;
        }
        _walletService.TakeCurrency(CurrencyType.Crystal, price);
        OpenOneMoveLootBox();
    }

    /// <summary>The rewarded ad for one more box was watched (or paid in tickets).</summary>
    public void OpenForAd()
    {
        if (Window == null || !HasNextBox()) return;
        OpenOneMoveLootBox();
    }

    /// <summary>
    /// With three boxes, indexes 0 and 1 have a next one and 2 does not. With none, the test is 0
    /// &lt; -1, also false.
    /// </summary>
    private bool HasNextBox() => _currentLootBoxId < BoxCount - 1;

    /// <summary>
    /// Callers must have checked Window and HasNextBox, since the window is dereferenced and the
    /// index raised without another test.
    /// </summary>
    private void OpenOneMoveLootBox()
    {
        var window = _lootBoxWindow!;
        StopNoThanksWait();
        // Hiding the button also lets ShowNoThanksButtonWithDelay start a new wait, as it does
        // nothing while the button is visible.
        if (window.CloseButton != null && window.CloseButton.GameObject.ActiveSelf) window.CloseButton.GameObject.SetActive(false);
        // The index moves first because the loot to credit is looked up by the new value: from box
        // 0, the loot of box 1 is credited.
        _currentLootBoxId += 1;
        TakeAllLootByListId(_currentLootBoxId);
        SetActiveOneMoreLootBoxButtons(false);
        LootBoxMoveOutAnimation(null);
    }

    private void TakeLootFromFirstBox() => Credit(_lootBoxFeature.LootBoxData);

    /// <summary>
    /// The argument is the box's index in the set, despite the name of the method it is passed to.
    /// </summary>
    private void TakeAllLootByListId(int index) => Credit(_lootBoxFeature.GetLootBoxDataByStationId(index));

    /// <summary>
    /// Adds the box's gold and crystals to the wallet, then saves once after the loop instead of
    /// once per item. A null box changes and saves nothing.
    /// </summary>
    private void Credit(LootBoxData? box)
    {
        if (box == null) return;
        foreach (var loot in box.LootBoxLootList)
        {
            // Weapon loot is shown but granted nowhere.
            if (loot.LootBoxLootType == LootBoxLootType.Gold) _walletService.AddCurrency(CurrencyType.Coins, loot.Value);
            else if (loot.LootBoxLootType == LootBoxLootType.Crystals) _walletService.AddCurrency(CurrencyType.Crystal, loot.Value);
        }
        _walletService.SaveWallet();
    }

    private void SetActiveHudUi(bool active)
    {
        var hud = _uiFactory.Hud;
        if (!EngineObject.IsAlive(hud)) return;
        hud!.GameObject.SetActive(active);
        // The currency panel is switched separately from the HUD object, so both must follow the
        // same flag.
        if (hud.CurrencyPanel != null) hud.CurrencyPanel.GameObject.SetActive(active);
    }

    private RenderTexture CreateRenderTexture()
    {
        var size = UiData.RenderTextureSize;
        // Each side is at least one pixel: a configured size of 0 by 512 gives a 1 by 512 texture.
        return new RenderTexture(Math.Max(1, size.X), Math.Max(1, size.Y), "LootBoxRender");
    }

    private void UpdateLootBoxUi()
    {
        var window = _lootBoxWindow;
        if (window == null) return;
        // The label follows the box index, so this has to run again after the index moves for the
        // text to match.
        var box = _lootBoxFeature.GetLootBoxDataByStationId(_currentLootBoxId);
        if (window.LootBoxTypeText != null && box != null) window.LootBoxTypeText.Text = box.LootBoxType.ToString();
        if (window.PriceOpenForCristalButtonText != null) window.PriceOpenForCristalButtonText.Text = UiData.PriceOpenForCristals.ToString();
    }

    private IEnumerator WaitThenShowNoThanks()
    {
        yield return new WaitForSeconds(SecondsWaitToShowNoThanks);
        // The handle is cleared as soon as the wait is over, so that StopNoThanksWait has nothing
        // stale to stop. The window is read again below because it may have gone during the wait.
        _notThanksButtonCoroutine = null;
        var close = Window?.CloseButton;
        if (close != null) close.GameObject.SetActive(true);
    }

    private void ShowNoThanksButtonWithDelay()
    {
        var close = Window?.CloseButton;
        // Repeated calls are harmless: a visible button or a pending wait ends the method, so the
        // delay is not restarted.
        if (close == null || close.GameObject.ActiveSelf || _notThanksButtonCoroutine != null) return;
        _notThanksButtonCoroutine = _coroutineRunner.StartCoroutine(WaitThenShowNoThanks());
    }

    /// <summary>
    /// Clearing the handle along with stopping the coroutine is what allows a later wait to start.
    /// </summary>
    private void StopNoThanksWait()
    {
        if (_notThanksButtonCoroutine == null) return;
        _coroutineRunner.StopCoroutine(_notThanksButtonCoroutine);
        _notThanksButtonCoroutine = null;
    }
}
