/*
 * Brings the social SDK up by one of two paths: Start calls Init, which activates an SDK that is
 * already initialised, or else requests initialisation and leaves activation to OnInitComplete.
 */
using CodeBase.Services.Platform;
using Quelvar.Engine;

namespace CodeBase.Services.Analytics;

/// <summary>Starts the social SDK (or re-activates it when it is already up); survives scene loads.</summary>
public class SocialSdkInit : Component
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => Init();

    public void Init()
    {
        var social = PlatformSdks.Social;
        if (social.IsInitialized)
        {
            social.Activate();
            return;
        }
        // Initialize takes callbacks, so activation waits for OnInitComplete; the log line below
        // records only the request.
        social.Initialize(OnInitComplete, OnHideUnity);
        Log.Info("Social SDK: initialisation requested");
    }

    private static void OnInitComplete()
    {
        var social = PlatformSdks.Social;
        social.Activate();
        Log.Info($"Social SDK: initialised {social.IsInitialized}, logged in {social.IsLoggedIn}");
    }

    private static void OnHideUnity(bool isGameShown) => Log.Info($"Social SDK: game shown {isGameShown}");
}
