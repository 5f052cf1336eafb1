using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Services;

public interface IUIFactory : IService
{
    FixedFloatingJoystick? Joystick { get; }
    Hud? Hud { get; }
    DebugHud? DebugHud { get; }
    Transform? UIRoot { get; }
    Action<GameObject>? OnHudCreated { get; set; }
    Task CreateUIRoot();
    Task CrerateJoystick();
    Task CrerateHud();
}

public class UIFactory : IUIFactory
{
    public const string UIRootPath = "UIRoot";
    public const string HudPath = "Hud";
    public const string JoystickPath = "Joystick";

    private readonly IAssetProvider _assets;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly IAdsService _adsService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IInstantiaterRegistered _instantiater;
    private Transform? _uiRoot;

    public UIFactory(IAssetProvider assets, IStaticDataService staticData, IPersistentProgressService progressService,
        IAdsService adsService, ISaveLoadService saveLoadService, IInstantiaterRegistered instantiater)
    {
        _assets = assets;
        _staticData = staticData;
        _progressService = progressService;
        _adsService = adsService;
        _saveLoadService = saveLoadService;
        _instantiater = instantiater;
    }

    public FixedFloatingJoystick? Joystick { get; private set; }
    public Hud? Hud { get; private set; }
    public DebugHud? DebugHud { get; private set; }
    public Transform? UIRoot => _uiRoot;
    public Action<GameObject>? OnHudCreated { get; set; }

    public async Task CreateUIRoot() => _uiRoot = (await _assets.Instantiate(UIRootPath)).Transform;

    public async Task CrerateJoystick()
    {
        var joystick = _uiRoot != null ? await _assets.Instantiate(JoystickPath, _uiRoot) : await _assets.Instantiate(JoystickPath);
        Joystick = joystick.GetComponentInChildren<FixedFloatingJoystick>(includeInactive: true);
    }

    public async Task CrerateHud()
    {
        var hud = await _instantiater.InstantiateRegisteredAsync(HudPath);
        if (_uiRoot != null) hud.Transform.SetParent(_uiRoot, false);
        Hud = hud.GetComponent<Hud>();
        DebugHud = hud.GetComponentInChildren<DebugHud>(includeInactive: true);
        OnHudCreated?.Invoke(hud);
    }
}
