/*
 * Turns a purchase into changes on a carriage. Activate hands a whole carriage to
 * OpenNewCarriageFeature; for the other four types it finds the Carridge, takes the coins, runs
 * the matching Buy method and saves. Each Buy method sets its flag in CarriageData, then updates
 * the scene objects, skipping those the carriage lacks. Purchases unlock one another: a guard can
 * reveal the walls' spot, and walls can reveal the stairs.
 */
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>Applies an item bought on a buy spot (walls, stairs, a guard, spikes) to its carriage and charges for it.</summary>
public class ActivateEnvFeature : IService
{
    public const float NavMeshRebuildDelay = 1f;
    private const string DefaultLayer = "Default";

    private readonly IGameFactory _gameFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IWalletService _walletService;

    public ActivateEnvFeature(IGameFactory gameFactory, ISaveLoadService saveLoadService, IWalletService walletService)
    {
        _gameFactory = gameFactory;
        _saveLoadService = saveLoadService;
        _walletService = walletService;
    }

    /// <summary>
    /// Buys <paramref name="activatableObjectType"/> for <paramref name="activatable"/> (the carriage, or the guard for a
    /// guard). Returns false, charging nothing, when the wallet cannot pay or there is nothing to apply it to.
    /// </summary>
    public bool Activate(ActivatableObjectType activatableObjectType, int cost, int index, GameObject? activatable)
    {
        // Only this branch uses index, and it ignores activatable. There is no save here because
        // ActivateCarrige saves by itself.
        if (activatableObjectType == ActivatableObjectType.Carriage)
        {
            // Sold through the buy window, a carriage costs what the window shows.
            var opener = AllServices.Container.Single<OpenNewCarriageFeature>();
            // The opener is checked before the coins are taken, so a missing service costs the
            // player nothing.
            if (opener == null || !_walletService.IsEnoughCoin(cost)) return false;
            _walletService.TakeCoins(cost);
            opener.ActivateCarrige(index);
            return true;
        }
        // Other types are turned away before any charge, which is why the switch below needs no
        // default case.
        if (activatableObjectType is not (ActivatableObjectType.Walls or ActivatableObjectType.Stairs
            or ActivatableObjectType.Security or ActivatableObjectType.Spikes)) return false;

        // A guard purchase passes the guard's own object, so its carriage is looked up through the
        // parents; the other types must pass the object that holds the Carridge itself.
        var carriage = activatable == null ? null
            : activatableObjectType == ActivatableObjectType.Security ? activatable.GetComponentInParent<Carridge>() : activatable.GetComponent<Carridge>();
        if (carriage == null)
        {
            Log.Warning($"A {activatableObjectType} purchase has no carriage to go on.");
            return false;
        }
        // This is the last check that can refuse. Once the coins are taken, the method goes on to
        // apply, save and return true.
        if (!_walletService.IsEnoughCoin(cost)) return false;
        _walletService.TakeCoins(cost);

        switch (activatableObjectType)
        {
            case ActivatableObjectType.Walls: BuyWalls(carriage); break;
            case ActivatableObjectType.Stairs: BuyStairs(carriage); break;
            case ActivatableObjectType.Security: BuySecurity(carriage, activatable!); break;
            case ActivatableObjectType.Spikes: BuySpikes(carriage); break;
        }
        // Saving comes after the switch so that the flag set by the Buy method is already in
        // place.
        _saveLoadService.SaveProgress();
        return true;
    }

    private void BuyWalls(Carridge carriage)
    {
        var data = carriage.CarriageData;
        data.WallsActivated = true;
        var walls = carriage.WallsActivator;
        if (walls != null)
        {
            HideSpot(walls);
            walls.ActivateEnv();
        }
        if (carriage.SecondFloor != null) carriage.SecondFloor.SetActive(true);

        var colliders = carriage.FirstFloorCollidersParent;
        if (colliders != null)
        {
            // Math.Max turns a negative layer number into 0, so a failed lookup cannot put an
            // invalid layer on the colliders.
            int layer = Math.Max(0, LayerMask.NameToLayer(DefaultLayer));
            foreach (var child in colliders.Children) child.GameObject.Layer = layer;
        }

        var spawner = carriage.Spawner;
        if (spawner != null)
        {
            // Without a barricade the spawner is switched off. With one, it gets the barricade's
            // target points before it is switched on, and only if the carriage is open; on a
            // closed carriage it stays as it was.
            if (carriage.Barricade == null) spawner.IsActivated = false;
            else if (data.CarriageActivated)
            {
                spawner.BarricadeTargetPoints = carriage.Barricade.BarricadeTargetPoints;
                spawner.IsActivated = true;
            }
        }

        // Stairs go on offer only once the walls are bought, and only if this carriage has them
        // enabled and not yet bought.
        if (data.StairsEnables && !data.StairsActivated && carriage.StairsActivator != null) carriage.StairsActivator.GameObject.SetActive(true);
        RebuildNavMeshSoon();
    }

    private void BuyStairs(Carridge carriage)
    {
        carriage.CarriageData.StairsActivated = true;
        var stairs = carriage.StairsActivator;
        if (stairs != null)
        {
            stairs.ActivateEnv();
            HideSpot(stairs);
        }
        RebuildNavMeshSoon();
    }

    private static void BuySecurity(Carridge carriage, GameObject guardObject)
    {
        var data = carriage.CarriageData;
        data.SecurityActivated = true;
        var security = guardObject.GetComponent<Security>();
        if (security != null)
        {
            // Activated must be set first, because SetActivationState reads it to hide the buy
            // spot, show the figure and arm the guard.
            security.Activated = true;
            security.SetActivationState();
            if (security.UpgradePlatrform != null) security.UpgradePlatrform.SetActive(true);
        }
        // Walls on a guarded carriage are held back by ShowWalls until the guard is bought, so
        // their group is revealed here.
        if (data.WallsEnabled && !data.WallsActivated && carriage.WallsActivator != null) carriage.WallsActivator.GameObject.SetActive(true);
    }

    private static void BuySpikes(Carridge carriage)
    {
        carriage.CarriageData.SpikesActivated = true;
        var spikes = carriage.SpikesActivator;
        if (spikes == null) return;
        spikes.ActivateEnv();
        // The spikes group replaces its buy spot once grown; hide it now if the group does not.
        if (spikes.ObjectsToDeactivate.Length == 0) HideSpot(spikes);
    }

    /// <summary>
    /// Switches off the platform found under the group, not the group itself; a group without one
    /// is left alone.
    /// </summary>
    private static void HideSpot(EnvActivator group)
    {
        var spot = group.GetComponentInChildren<BuyPropsPlatform>();
        if (spot != null) spot.GameObject.SetActive(false);
    }

    /// <summary>
    /// With no level or train loaded the request is skipped, and the purchase still stands.
    /// </summary>
    private void RebuildNavMeshSoon()
    {
        var train = _gameFactory.Level?.Train;
        if (train != null) train.RequestBake(NavMeshRebuildDelay);
    }
}
