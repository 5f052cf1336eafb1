using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The game's floating stick: invisible until touched, its background appears under the finger and returns to
/// <see cref="InitPos"/> on release. While a world-space button is showing, a touch also presses the button under it.
/// </summary>
public class FixedFloatingJoystick : Joystick
{
    private const float WorldButtonRayLength = 40f;

    public Vector2 InitPos = new(-100, -100);

    private CameraSystem? _cameraSystem;

    protected override void Awake() => _cameraSystem = AllServices.Container.Single<CameraSystem>();

    protected override void Start()
    {
        _cameraSystem = AllServices.Container.Single<CameraSystem>();
        if (baseRect == null) baseRect = GetComponent<RectTransform>();
        if (baseRect != null) baseRect.SetAnchorWithKeepingPosition(0.5f, 0.5f);
        if (background != null)
        {
            background.SetAnchorWithKeepingPosition(0f, 0f);
            InitPos = background.AnchoredPosition;
        }
        SetVisibleState(false);
        base.Start();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _cameraSystem = AllServices.Container.Single<CameraSystem>();
        if (EventBus.WordlUIEnabled) PressWorldButton(eventData.Position);
        if (background != null) background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
        base.OnPointerDown(eventData);
        SetVisibleState(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        ResetPos();
        base.OnPointerUp(eventData);
        SetVisibleState(false);
    }

    public void ResetPos()
    {
        if (background != null) background.AnchoredPosition = InitPos;
    }

    public void SetVisibleState(bool visible)
    {
        if (BackgroundImage != null) BackgroundImage.Enabled = visible;
        if (HandleImage != null) HandleImage.Enabled = visible;
    }

    public Camera? GetCamera() => _cameraSystem?.Camera ?? Camera.Main;

    private void PressWorldButton(Vector2 screenPoint)
    {
        var camera = GetCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPoint);
        bool found;
        RaycastHit hit;
        // The scenery's marker boxes share the layer and still stand in front of what lies behind them.
        using (SceneryMarkers.LookupIn(AllServices.Container.Single<IGameFactory>()?.Level))
            found = Physics.Raycast(ray, out hit, WorldButtonRayLength, IgnoreMask);
        if (!found) return;
        var button = hit.Collider.GameObject.GetComponent<Button>();
        button?.OnClick.Invoke();
    }
}
