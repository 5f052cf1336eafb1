/*
 * Reports tutorial progress as one event whose step_name tells the steps apart. Each Tutorial
 * method passes its own constant to SendTutoralParams, which sends it through the analytics
 * service set in the constructor. No order is enforced and nothing is remembered between calls, so
 * the callers decide when a step is due.
 */
using CodeBase.Types;

namespace CodeBase.Features;

// Tutorial steps, and the selection and building calls that report nothing.
public partial class GameAnalyticsFeature
{
    /// <summary>
    /// These strings go out unchanged as step_name, so editing one changes the reported step. The
    /// two-digit prefix makes plain text sorting follow the step numbers.
    /// </summary>
    public const string StepLevelOneStarted = "01_Level1Start";
    public const string StepBuyCarriage = "02_BuyCarrige";
    public const string StepUpgradeArea = "03_UpgrArea";
    public const string StepUpgradeDamage = "04_LvlUpDmg";
    public const string StepLevelTwoStarted = "05_Level2Start";
    public const string StepShopClick = "06_ShopClick";
    public const string StepShopGems = "07_ShopGems";
    public const string StepShopCoins = "08_ShopCoins";
    public const string StepShopExit = "09_ShopExit";

    public void TutorialLevelOneStarted() => SendTutoralParams(StepLevelOneStarted);
    public void TutorialBuyCarriageComplete() => SendTutoralParams(StepBuyCarriage);
    public void TutorialComeToUpgradeAreaComplete() => SendTutoralParams(StepUpgradeArea);
    public void TutorialUpgradeDamageComplete() => SendTutoralParams(StepUpgradeDamage);
    public void TutorialLevelTwoStarted() => SendTutoralParams(StepLevelTwoStarted);
    public void TutorialShopClick() => SendTutoralParams(StepShopClick);
    public void TutorialShopGems() => SendTutoralParams(StepShopGems);
    public void TutorialShopCoins() => SendTutoralParams(StepShopCoins);
    public void TutorialShopExit() => SendTutoralParams(StepShopExit);

    /// <summary>
    /// Sends on every call: a step triggered twice is reported twice.
    /// </summary>
    public void SendTutoralParams(string step) =>
        _analyticsService.Send(TutorialEvent, new Dictionary<string, object> { ["step_name"] = step }, true);

    public void BuyCarriage(int biom, int level, int number) { }

    public void WeaponSelect(WeaponType type, WeaponSelectMode mode) { }

    public void BuildObject(ActivatableObjectType type, int serialNumber, int carriageNum) { }
}
