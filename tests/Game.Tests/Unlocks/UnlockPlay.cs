using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>Shared steps of the unlock tests: the second carriage (with its shotgun stand) bought, crystals in the wallet.</summary>
internal static class UnlockPlay
{
    public const int StandCarriage = 1;

    /// <summary>A saved game with the second carriage bought and the given crystals.</summary>
    public static CountingPreferenceStore WithStand(int crystals, int serialStage = 1)
    {
        var store = new CountingPreferenceStore();
        using var play = new PlayedGame(store);
        play.Game.Service<OpenNewCarriageFeature>().ActivateCarrige(StandCarriage);
        Wallet(play).AddCurrency(CurrencyType.Crystal, crystals);
        play.Progress.SerialStageNumber = serialStage;
        play.Game.Service<IMultiWalletService>().SaveWallet();
        play.Step(5);
        play.Game.Service<ISaveLoadService>().SaveProgressImmediate();
        return store;
    }

    public static WeaponPeacker Stand(PlayedGame play) => play.Level.Train!.Carriges[StandCarriage].WeaponPeacker!;

    public static WeaponType HeldWeapon(PlayedGame play) => play.Player.Shooter!.CurrentWeapon!.WeaponType;

    public static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();
}
