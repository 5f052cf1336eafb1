/*
 * Once the inherited trigger raises OnPlayerCame, this stores the skins page in the player's
 * progress and opens the backpack window; both services are looked up once in Awake.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using CodeBase.UI.Services;

namespace CodeBase.Env;

/// <summary>The skins cabinet on the train: stepping up to it opens the backpack on its skins page.</summary>
public class SkinsCabinet : OnTriggerEnterActionInvoker
{
    public const int SkinsPage = 1;

    private IWindowService? _windowService;
    private IPersistentProgressService? _progressService;

    protected override void Awake()
    {
        base.Awake();
        var services = AllServices.Container;
        _windowService = services.Single<IWindowService>();
        _progressService = services.Single<IPersistentProgressService>();
        OnPlayerCame += OpenBackpack;
    }

    private void OpenBackpack()
    {
        // Written before the window opens, so the page choice is already in progress data when the
        // window starts up.
        if (_progressService != null) _progressService.Progress.CurrentSelectedWindowInBackpack = SkinsPage;
        _windowService?.Open(WindowId.BackpackWindow);
    }
}
