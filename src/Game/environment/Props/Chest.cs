using System.Numerics;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A chest on a carriage: standing by it grows a button that opens it for a rewarded ad (or a ticket). Opened, it hands its coins
/// and crystals to the open-chest window and is gone for good.
/// </summary>
public class Chest : OnTriggerEnterActionInvoker
{
    public const float ButtonScaleSeconds = 0.25f;

    public EnvObjectComponent? EnvObjectComponent;
    public int CrystalsCount;
    public int CoinsCount;
    public Transform? CanvasButtonRect;
    public ShowRewardedButton? ShowRewardedButton;

    private IUIFactory? _uiFactory;
    private IGameFactory? _gameFactory;
    private SceneryMarkers? _heldMarkers;
    private Tween? _scaleTween;
    private Action<ShowRewardedButton>? _open;
    private bool _opened;

    public bool Opened => _opened;

    protected override void Awake()
    {
        base.Awake();
        var services = AllServices.Container;
        _uiFactory = services.Single<IUIFactory>();
        _gameFactory = services.Single<IGameFactory>();
        EnvObjectComponent ??= GetComponent<EnvObjectComponent>();
        if (CanvasButtonRect != null) CanvasButtonRect.LocalScale = Vector3.Zero;
        _open = _ => Open();
        OnPlayerCame += ShowButton;
        OnPlayerGone += HideButton;
    }

    // The button faces the camera whatever way the chest was placed.
    protected override void LateUpdate()
    {
        if (CanvasButtonRect == null || CanvasButtonRect.LocalScale.X <= 0) return;
        var camera = Camera.Main;
        if (camera != null) CanvasButtonRect.Rotation = camera.Transform.Rotation;
    }

    private void ShowButton()
    {
        if (ShowRewardedButton != null) ShowRewardedButton.OnReceiveReward = _open;
        ScaleButton(1f);
        EventBus.WordlUIEnabled = true;
        HoldSceneryMarkers();
    }

    private void HideButton()
    {
        ScaleButton(0f);
        EventBus.WordlUIEnabled = false;
        ReleaseSceneryMarkers();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseSceneryMarkers();
    }

    // While the button shows, every touch casts for world buttons, and the scenery's marker boxes stand in that ray's
    // way: they are kept in the physics world for that long rather than switched on for each touch.
    private void HoldSceneryMarkers() => _heldMarkers ??= SceneryMarkers.HoldIn(_gameFactory?.Level);

    private void ReleaseSceneryMarkers() => SceneryMarkers.ReleaseHeld(ref _heldMarkers);

    private void ScaleButton(float scale)
    {
        _scaleTween.KillMe();
        _scaleTween = CanvasButtonRect?.TweenScale(scale, ButtonScaleSeconds);
    }

    /// <summary>Marks the chest opened in the carriage's record, shows its contents in the open-chest window and hides it.</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        if (EnvObjectComponent?.Reference != null) EnvObjectComponent.Reference.Slain = true;
        EventBus.WordlUIEnabled = false;
        ReleaseSceneryMarkers();
        if (_uiFactory != null)
        {
            var window = _uiFactory.CreateOpenChestWindow();
            window.CrystalsCount = CrystalsCount;
            window.CoinsCount = CoinsCount;
            window.Open();
        }
        _scaleTween.KillMe();
        GameObject.SetActive(false);
    }
}
