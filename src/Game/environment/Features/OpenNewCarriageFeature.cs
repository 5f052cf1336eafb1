/*
 * Opens one carriage and reveals what follows from it; no coins are taken here, so callers such as
 * BuyPlatform and ActivateEnvFeature charge first. ActivateCarrige marks the carriage active,
 * closes its own spot, then deals with its neighbours: the previous one's back door and the next
 * one's spot. The helpers then show walls and guard according to CarriageData and the current
 * stage. Saving, the event, analytics and the navigation bake come last, once the state is
 * complete.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Opens a bought carriage: shows its body, opens the door behind the one before it, offers the next carriage and
/// reveals what can be bought on the new one.
/// </summary>
public class OpenNewCarriageFeature : IService
{
    public const float DelayToOpenNextDoor = 0.5f;
    public const float NextPlatformGrowDuration = 0.35f;
    public const float NavMeshRebuildDelay = 1f;

    private readonly IGameFactory _gameFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPersistentProgressService _progressService;

    public OpenNewCarriageFeature(IGameFactory gameFactory, ISaveLoadService saveLoadService, IPersistentProgressService progressService)
    {
        _gameFactory = gameFactory;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
    }

    /// <summary>Raised with the index of each carriage once it is opened.</summary>
    public Action<int>? OnCarriageActivated;

    /// <summary>
    /// An index outside the train, or an empty slot, only logs a warning: nothing is changed or
    /// saved and the event is not raised.
    /// </summary>
    public void ActivateCarrige(int carriageIndex)
    {
        var train = _gameFactory.Level?.Train;
        var carriages = train?.Carriges;
        if (train == null || carriages == null || carriageIndex < 0 || carriageIndex >= carriages.Length || carriages[carriageIndex] == null)
        {
            Log.Warning($"No carriage {carriageIndex} to open on the current train.");
            return;
        }

        var carriage = carriages[carriageIndex];
        var data = carriage.CarriageData;
        var progress = _progressService.Progress;

        // Set before the reveals below, since ShowWalls offers walls only on an active carriage.
        data.CarriageActivated = true;
        carriage.CarrigeActivator?.SetState(true);
        CloseOwnSpot(carriage);

        // Opening carriage 2 hides the back door of carriage 1 after half a second; carriage 0 has
        // none before it. The null checks run again inside the callback because the level may have
        // changed during the delay.
        if (carriageIndex > 0)
        {
            var previous = carriages[carriageIndex - 1];
            Tween.DelayedCall(DelayToOpenNextDoor, () =>
            {
                if (previous != null && previous.BackDoor != null) previous.BackDoor.SetActive(false);
            });
        }

        // The last carriage has nothing to offer: with 4 carriages, index 3 gives 4 < 4 and the
        // call is skipped.
        if (carriageIndex + 1 < carriages.Length) OfferNext(carriages[carriageIndex + 1]);

        ShowWalls(carriage, data);
        ShowGuard(carriage, data, progress.CurrentStageIndex);

        // Stairs show here only if the walls are already owned; otherwise ActivateEnvFeature
        // reveals them when the walls are bought.
        if (carriage.StairsActivator != null && !data.StairsActivated && data.StairsEnables && data.WallsEnabled && data.WallsActivated)
            carriage.StairsActivator.GameObject.SetActive(true);
        // With a spawn stage index of 2, spikes are left untouched at stage 1 and shown from stage
        // 2 on.
        if (carriage.SpikesActivator != null && data.SpikesEnables && progress.CurrentStageIndex >= data.SpikesSpawnStageIndex)
            carriage.SpikesActivator.GameObject.SetActive(true);
        if (data.WeaponPeackerEnables && carriage.WeaponPeacker != null) carriage.WeaponPeacker.GameObject.SetActive(true);
        if (carriage.Spawner != null) carriage.Spawner.IsActivated = true;

        foreach (var envObject in data.EnvObjects)
            if (envObject.Activated && envObject.EnvObjectComponent is EnvObjectComponent component && component != null)
                component.SetActivatedState(true);

        if (carriage.SecondFloor != null && data.WallsActivated) carriage.SecondFloor.SetActive(true);

        _saveLoadService.SaveProgress();
        // Raised after the save call, so listeners see the carriage fully set up.
        OnCarriageActivated?.Invoke(carriageIndex);
        // Adding 1 turns the zero-based level and carriage indexes into counts from one: carriage
        // 0 is reported as 1.
        AllServices.Container.Single<GameAnalyticsFeature>()?.BuyCarriage(progress.CurrectLevelIndex + 1, progress.SerialStageNumber, carriageIndex + 1);

        if (train != null) train.RequestBake(NavMeshRebuildDelay);
    }

    // A carriage opened some other way than on its purchase spot must not stay on offer there.
    private static void CloseOwnSpot(Carridge carriage)
    {
        carriage.CarriageData.BuyPlatformActivated = false;
        var platform = carriage.BuyCarriagePlatform;
        if (platform == null) return;
        // A used platform is skipped by OfferNext and ignores a player stepping on it, so it
        // cannot sell this carriage again.
        platform.IsUsed = true;
        platform.GameObject.SetActive(false);
    }

    /// <summary>
    /// The data flag is set even when the platform is missing or used; only the visible part is
    /// skipped then.
    /// </summary>
    private static void OfferNext(Carridge next)
    {
        if (next == null) return;
        next.CarriageData.BuyPlatformActivated = true;
        var platform = next.BuyCarriagePlatform;
        if (platform == null || platform.IsUsed) return;
        platform.GameObject.SetActive(true);
        // Scale starts at zero so that the tween makes the platform grow to full size.
        platform.Transform.LocalScale = Vector3.Zero;
        platform.Transform.TweenScale(Vector3.One, NextPlatformGrowDuration);
    }

    /// <summary>
    /// A vendor carriage gets its walls at once, whatever its wall flags say.
    /// </summary>
    private static void ShowWalls(Carridge carriage, Data.CarriageData data)
    {
        var walls = carriage.WallsActivator;
        if (walls == null) return;
        if (carriage.CarrigeType == TrainType.CarrageVendor)
        {
            walls.ActivateEnv();
            return;
        }
        // With a guard enabled but not bought, this is false even if walls are enabled; buying the
        // guard reveals them later. Without an enabled guard, unbought walls are offered straight
        // away.
        bool offered = data.WallsEnabled && !data.WallsActivated && data.CarriageActivated && (!data.SecurityEnabled || data.SecurityActivated);
        walls.GameObject.SetActive(offered);
        if (data.WallsActivated) walls.ActivateEnv();
    }

    /// <summary>
    /// A guard due at stage 1 is left untouched while the stage index is 0.
    /// </summary>
    private static void ShowGuard(Carridge carriage, Data.CarriageData data, int stageIndex)
    {
        var guard = carriage.SecurityParent;
        if (guard == null || !data.SecurityEnabled || stageIndex < data.SecuritySpawnStageIndex) return;
        guard.GameObject.SetActive(true);
        // Inactive objects are included because the spot may be hidden already and must still be
        // found to be switched on for an unbought guard.
        var spot = guard.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        if (spot != null) spot.GameObject.SetActive(!guard.Activated);
    }
}
