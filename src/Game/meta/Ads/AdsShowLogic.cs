using Quelvar.Engine;

namespace CodeBase.Services.Ads;

/// <summary>The scene's ads glue.</summary>
public class AdsShowLogic : Component
{
    public Button? ButtonShowMediationDebugger;

    public void UpdateNoAdStatus() { }
}
