/*
 * Builds a level's train, carriages and surroundings from static data, and later dresses a
 * carriage to match its saved state. CreateAllEnv drives the build: it switches the level root
 * off, makes the train and then the surroundings, copies stored ids onto the scene, wires the
 * upper-floor activators and switches the root back on. InitCarriageState is a separate entry that
 * runs a small method for each feature, some of which correct the saved data that later ones read.
 * CreateAllEnv also stores the level in a field, so it must run before a vendor can be registered
 * with the level.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

public interface IEnvFactory : IService
{
    Station? Station { get; }
    Task CreateAllEnv(LevelStaticData levelStaticData, Level level);
    void RestoreAllBarricades();
    Task<Barricade> InstatiateBarricade(Carridge carridge, int baricadeUpgradeLevel, bool destroy);
    Task<Envinronment> CreateEnvinronment(LevelStaticData levelStaticData, Level level);
    Task<Train> CreateTrain(LevelStaticData levelStaticData, Level level);
    Task<Station> CreateStation(AssetReference reference);
    void InitCarriageState(int index, CarriageData carriageData, Carridge carridge);
    Task<Coin> CreateCoin();
    Task<Coin> CreateCrystal();

    /// <summary>
    /// Makes <paramref name="count"/> coins ahead for the level, asleep out of its scene; <see cref="CreateCoin"/>
    /// hands them out first, each woken as if made then.
    /// </summary>
    Task SetAsideCoins(Level level, int count);
}

/// <summary>Builds everything of a level that is not the player: the train and its carriages, then the surroundings.</summary>
public partial class EnvFactory : IEnvFactory
{
    public const string BaseColor = "_BaseColor";
    private const float NavMeshRebuildDelay = 0.5f;
    /// <summary>
    /// Compared with squared lengths, so 1e-10 here means a distance of 0.00001 units.
    /// </summary>
    private const float ZeroTolerance = 1e-10f;
    private const string DefaultLayer = "Default";
    private const string WallTransparentLayer = "WallTransparent";

    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticDataService;
    private readonly IAssetProvider _assetProvider;
    private readonly IInstantiaterRegistered _instantiater;
    private LevelStaticData? _levelStaticData;
    private Level? _level;
    private Station? _station;
    private PickupReserve? _reserve;

    public EnvFactory(IPersistentProgressService progressService, IStaticDataService staticData, IAssetProvider assets,
        IInstantiaterRegistered instantiater)
    {
        _progressService = progressService;
        _staticDataService = staticData;
        _assetProvider = assets;
        _instantiater = instantiater;
    }

    public Station? Station => _station;

    /// <summary>
    /// The level's Player should be set beforehand: the activators and the walking-enemy generator
    /// take its transform here, and without a player they get null. If a step throws, the root
    /// stays inactive.
    /// </summary>
    public async Task CreateAllEnv(LevelStaticData levelStaticData, Level level)
    {
        _level = level;
        _levelStaticData = levelStaticData;
        level.GameObject.SetActive(false);

        var train = await CreateTrain(levelStaticData, level);
        var envinronment = await CreateEnvinronment(levelStaticData, level);
        // Must come before the second-floor step, which picks objects by the LevelId written here.
        SetUniques(levelStaticData, level);
        InitTrainSecondFloorActivators(levelStaticData, level);

        // Waits until the surroundings exist, because the generator's parent is their escalator's
        // mover; with no escalator the parent is null.
        if (train.FreeWalkEnemyGenerator != null)
        {
            train.FreeWalkEnemyGenerator.Parent = envinronment.Escalator?.InfiniteMover;
            train.FreeWalkEnemyGenerator.PlayerTransform = level.Player?.Transform;
        }

        level.GameObject.SetActive(true);

        // Asked for only once the root is active again, so the bake has the finished, switched-on
        // level to work from.
        train.RequestBake(NavMeshRebuildDelay);
    }

    public async Task<Train> CreateTrain(LevelStaticData levelStaticData, Level level)
    {
        var template = await LoadTemplate(_staticDataService.ForTrain(levelStaticData.TrainData.TrainType), $"train {levelStaticData.TrainData.TrainType}");
        var trainObject = _instantiater.InstantiateRegistered(template, level.Transform);
        trainObject.Transform.LocalPosition = levelStaticData.TrainData.InitialLocalPosition.AsVector3();
        var train = trainObject.GetComponent<Train>() ?? throw new InvalidOperationException($"Template '{template.Address}' has no Train component.");

        await InitCarriages(levelStaticData, level, train);
        // Set after the carriages are in place, so anything that finds level.Train sees a filled
        // train. InitTrainSecondFloorActivators does nothing without it.
        level.Train = train;
        return train;
    }

    /// <summary>
    /// Loads and places the carriages one after another in row order, so a carriage's CurrentIndex
    /// equals its row and the order in which it joins the train. The neighbour checks at index - 1
    /// rely on that.
    /// </summary>
    private async Task InitCarriages(LevelStaticData levelStaticData, Level level, Train train)
    {
        var rows = levelStaticData.TrainData.Carridges;
        for (int index = 0; index < rows.Length; index++)
        {
            var row = rows[index];
            var template = await LoadTemplate(_staticDataService.ForTrain(row.CarridgeType), $"carriage {row.CarridgeType}");
            var carriageObject = _instantiater.InstantiateRegistered(template, train.Transform);
            carriageObject.Transform.LocalPosition = row.CarridgeLocalPositions?.AsVector3() ?? Vector3.Zero;
            var carridge = carriageObject.GetComponent<Carridge>() ?? throw new InvalidOperationException($"Template '{template.Address}' has no Carridge component.");

            carridge.AddData(row);

            int barricadeLevel = _progressService.Progress.WorldData.BaricadeUpgradeLevel;
            // Level 0 keeps the barricade that came with the template. The swap runs before the
            // level's lists are filled, so they take the barricade the carriage holds afterwards.
            if (carridge.Barricade != null && barricadeLevel != 0)
                await InstatiateBarricade(carridge, barricadeLevel, destroy: true);

            await AddSecurity(row, carridge);
            await InstatiateEnvObjects(row, carridge);

            if (carridge.Barricade != null) level.Barricades.Add(carridge.Barricade);
            if (carridge.Spawner != null) level.EnemySpawners.Add(carridge.Spawner);

            carridge.Train = train;
            carridge.CurrentIndex = index;
            train.AddCarriage(carridge);
        }
    }

    /// <summary>
    /// Gives scene objects their stored ids by matching both instance id and world position, so
    /// copies of one template that share an instance id are told apart by where they stand.
    /// Inactive objects are included because the root is switched off at this point.
    /// </summary>
    private static void SetUniques(LevelStaticData levelStaticData, Level level)
    {
        var collected = level.GetComponentsInChildren<UniqueId>(includeInactive: true);
        foreach (var entry in levelStaticData.UniquesDatas)
        {
            var position = entry.Position?.AsVector3() ?? Vector3.Zero;
            foreach (var uniqueId in collected)
            {
                if (!string.Equals(uniqueId.InsatanceId, entry.InstanceId, StringComparison.Ordinal)) continue;
                // An object 0.001 units away gives a squared distance of 0.000001, which is above
                // the tolerance, so it is not a match. Objects must stand almost exactly where the
                // data says.
                if (Vector3.DistanceSquared(uniqueId.Transform.Position, position) >= ZeroTolerance) continue;
                uniqueId.LevelId = entry.LevelId ?? "";
                uniqueId.WorldPositionId = entry.WorldPosId;
                break;
            }
        }
        // Objects that matched no entry are added too, with the ids they already had.
        level.UniqueIds.AddRange(collected);
    }

    /// <summary>
    /// Collects the train objects whose LevelId is listed as second floor and hands the same set to
    /// the train's activators. Needs level.Train and the ids from SetUniques.
    /// </summary>
    private static void InitTrainSecondFloorActivators(LevelStaticData levelStaticData, Level level)
    {
        var train = level.Train;
        if (train == null) return;
        var ids = levelStaticData.TrainData.SecondFloorUniqueIds;
        var upperFloor = new List<GameObject>();
        foreach (var uniqueId in train.GetComponentsInChildren<UniqueId>(includeInactive: true))
            if (Array.IndexOf(ids, uniqueId.LevelId) >= 0) upperFloor.Add(uniqueId.GameObject);

        var hero = level.Player?.Transform;
        if (hero != null) train.InitActivators(hero);
        foreach (var activator in train.Activators)
        {
            if (activator == null) continue;
            if (activator.EnemyAlphaContorller != null)
            {
                activator.EnemyAlphaContorller.Enemies = level.Enemies;
                activator.EnemyAlphaContorller.Hero = hero;
                activator.EnemyAlphaContorller.Activator = activator.Transform;
            }
            // ToArray gives every activator its own array, so changing one does not affect
            // another. SetRenderers is skipped when the set is empty.
            activator.ObjectsToActivate = upperFloor.ToArray();
            if (activator.ObjectsToActivate.Length > 0) activator.SetRenderers();
        }
    }

    /// <summary>
    /// Applies saved data to a built carriage. The carriage's Train must be set and the earlier
    /// carriages added, since the back door and the buy platform look at the one before. Walls go
    /// ahead of stairs and spawner because SetWallsState may clear WallsActivated, which those
    /// read.
    /// </summary>
    public void InitCarriageState(int index, CarriageData carriageData, Carridge carridge)
    {
        carridge.CarrigeActivator?.SetState(carriageData.CarriageActivated);
        if (carriageData.HasVendor) UpdateVendorState(carriageData, carridge);
        SetWallsState(carriageData, carridge);
        SetStairsState(carriageData, carridge);
        SetSpikesState(carriageData, carridge);
        UpdateBackDoorState(index, carriageData, carridge);
        SetBuyCarriagePlatformState(index, carriageData, carridge);
        SetEnemySpawnerState(carriageData, carridge);

        foreach (var envObject in carriageData.EnvObjects)
        {
            if (envObject.EnvObjectComponent is not EnvObjectComponent component || component == null) continue;
            // A slain prop is hidden; a living one counts as activated only if its carriage is
            // activated too, whatever its own flag says.
            if (envObject.Slain) component.GameObject.SetActive(false);
            else component.SetActivatedState(envObject.Activated && carriageData.CarriageActivated);
        }

        carridge.SecondFloor?.SetActive(carriageData.WallsActivated && carriageData.CarriageActivated);
        if (carriageData.SecurityEnabled && !carriageData.CarriageActivated) carridge.SecurityParent?.GameObject.SetActive(false);
        // Overrules SetStairsState, which looks at walls and stairs but not at whether the
        // carriage itself is activated.
        if (carriageData.StairsEnables && !carriageData.CarriageActivated) carridge.StairsActivator?.GameObject.SetActive(false);

        // Started but not awaited, so the stand may still be in preparation when this method
        // returns.
        if (carriageData.WeaponPeackerEnables) FlowFaults.Watch(InitWeaponPeacker(carridge), "Setting up a weapon stand");
        else carridge.WeaponPeacker?.GameObject.SetActive(false);

        // With a spawn stage of 3, security is hidden at stage 2; from stage 3 on this check
        // leaves it as it was.
        if (_progressService.Progress.CurrentStageIndex < carriageData.SecuritySpawnStageIndex && carridge.SecurityParent != null)
            carridge.SecurityParent.GameObject.SetActive(false);

        var props = carridge.Props;
        // An index outside the array, such as -1, shows no prop set.
        if (carridge.PropsIndex >= 0 && carridge.PropsIndex < props.Length) props[carridge.PropsIndex]?.SetActive(true);

        if (index == 0) carridge.FrontPanelActivator?.ActivateEnv();
    }

    /// <summary>
    /// Fills in the vendor's model and one VendorData per upgrade before Init runs, so Init finds
    /// them ready. A null upgrade list becomes an empty array.
    /// </summary>
    private void UpdateVendorState(CarriageData data, Carridge carridge)
    {
        var vendor = carridge.GetComponentInChildren<Vendor>();
        if (vendor == null) return;
        SetVendorModel(data.VendorType, vendor);
        var upgrades = data.Upgrades ?? new List<UpgradeType>();
        var datas = new VendorData[upgrades.Count];
        for (int i = 0; i < upgrades.Count; i++) datas[i] = new VendorData { UpgradeType = upgrades[i] };
        vendor.VendorDatas = datas;
        _level?.Vendors.Add(vendor);
        vendor.Init();
    }

    /// <summary>
    /// Switches on the hat and surroundings of the first model of this type and stops; the other
    /// models are left as they are, and an unknown type changes nothing.
    /// </summary>
    private static void SetVendorModel(VendorType type, Vendor vendor)
    {
        foreach (var model in vendor.VendorModels)
        {
            if (model.VendorType != type) continue;
            model.Hat?.SetActive(true);
            model.Env?.SetActive(true);
            return;
        }
    }

    /// <summary>
    /// Shows the purchase spot, the built walls or neither, and sets the layer of the first-floor
    /// colliders. It first writes the flag back, so walls that are not enabled can't count as
    /// activated in the later steps.
    /// </summary>
    private static void SetWallsState(CarriageData data, Carridge carridge)
    {
        data.WallsActivated = data.WallsActivated && data.WallsEnabled;
        var walls = carridge.WallsActivator;
        if (walls != null)
        {
            // A missing or zero position means none was stored, and the activator keeps its
            // template's place.
            if (!IsZero(data.WallActivatorLocalPosition)) walls.Transform.LocalPosition = data.WallActivatorLocalPosition!.AsVector3();
            var platform = walls.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
            if (platform != null) platform.Cost = data.WallsCost;
            // With security enabled but not yet activated, the walls are not offered; once it is
            // activated, or where the carriage has none, they are. Walls already built are not
            // offered again.
            bool offered = data.CarriageActivated && data.WallsEnabled && !data.WallsActivated
                && (!data.SecurityEnabled || data.SecurityActivated);
            walls.GameObject.SetActive(offered);
            if (data.CarriageActivated && data.WallsActivated) walls.ActivateEnv();
        }

        var colliders = carridge.FirstFloorCollidersParent;
        if (colliders == null) return;
        int layer = LayerMask.NameToLayer(data.WallsActivated ? DefaultLayer : WallTransparentLayer);
        // A negative answer means the layer name is unknown, so layer 0 is used instead.
        if (layer < 0) layer = 0;
        foreach (var child in colliders.Children) child.GameObject.Layer = layer;
    }

    /// <summary>
    /// The stairs are offered only after the walls are up, and no longer once activated. Like the
    /// walls flag, StairsActivated is written back, here even when the carriage has no stairs
    /// activator.
    /// </summary>
    private static void SetStairsState(CarriageData data, Carridge carridge)
    {
        var stairs = carridge.StairsActivator;
        data.StairsActivated = data.StairsActivated && data.StairsEnables;
        if (stairs == null) return;
        if (data.StairsActivatorPosition != null) stairs.Transform.LocalPosition = data.StairsActivatorPosition.AsVector3();
        stairs.GameObject.SetActive(data.StairsEnables && !data.StairsActivated && data.WallsActivated);
        var platform = stairs.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        if (platform != null) platform.Cost = data.StairsCost;
        if (data.StairsActivated) stairs.ActivateEnv();
    }

    private void SetSpikesState(CarriageData data, Carridge carridge)
    {
        var spikes = carridge.SpikesActivator;
        if (spikes == null) return;
        // Only ever switches the object on; when a condition fails, its current state stays.
        if (data.SpikesEnables && data.CarriageActivated && _progressService.Progress.CurrentStageIndex >= data.SpikesSpawnStageIndex)
            spikes.GameObject.SetActive(true);
        var platform = spikes.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        if (platform != null) platform.Cost = data.SpikesCost;
        if (data.SpikesLocalPosition != null) spikes.Transform.LocalPosition = data.SpikesLocalPosition.AsVector3();
        spikes.SetState(data.SpikesActivated);
    }

    /// <summary>
    /// An activated carriage opens the way from its neighbour: with index 2 activated, the back
    /// door of carriage 1 is switched off. Carriage 0 has no neighbour before it.
    /// </summary>
    private static void UpdateBackDoorState(int index, CarriageData data, Carridge carridge)
    {
        if (index <= 0 || carridge.BackDoor == null || !data.CarriageActivated) return;
        var carriages = carridge.Train?.Carriges;
        if (carriages == null || index - 1 >= carriages.Length) return;
        carriages[index - 1].BackDoor?.SetActive(false);
    }

    /// <summary>
    /// Offers carriages in order. If 0 and 1 are activated and 2 and 3 are not, only 2 shows its
    /// platform, because 3 still has an unbought carriage before it. The outcome is also stored in
    /// the saved data.
    /// </summary>
    private static void SetBuyCarriagePlatformState(int index, CarriageData data, Carridge carridge)
    {
        var platform = carridge.BuyCarriagePlatform;
        if (platform == null) return;
        platform.CarrigeIndex = index;
        platform.Cost = data.Cost;
        platform.Left = data.CostLeft;
        platform.IsUsed = data.BuyPlatformIsUsed;
        platform.Init();

        if (index == 0) data.BuyPlatformActivated = !data.CarriageActivated;
        else
        {
            var carriages = carridge.Train?.Carriges;
            bool previousBought = carriages != null && index - 1 < carriages.Length && carriages[index - 1].CarriageData.CarriageActivated;
            data.BuyPlatformActivated = previousBought && !data.CarriageActivated;
        }
        platform.GameObject.SetActive(data.BuyPlatformActivated);
        platform.Transform.LocalScale = data.BuyPlatformActivated ? Vector3.One : Vector3.Zero;
    }

    /// <summary>
    /// An activated carriage spawns enemies until its walls are up; from then on it does so only if
    /// it has a barricade.
    /// </summary>
    private static void SetEnemySpawnerState(CarriageData data, Carridge carridge)
    {
        var spawner = carridge.Spawner;
        if (spawner == null) return;
        spawner.IsActivated = data.CarriageActivated;
        if (carridge.Barricade != null) spawner.Barricade = carridge.Barricade;
        if (data.WallsActivated && data.CarriageActivated) spawner.IsActivated = carridge.Barricade != null;
        if (carridge.Barricade != null && data.WallsActivated) spawner.BarricadeTargetPoints = carridge.Barricade.BarricadeTargetPoints;
    }

    /// <summary>
    /// Turns both a missing reference and a failed load into exceptions, so callers need no null
    /// check; the last argument only words the message.
    /// </summary>
    private async Task<Template> LoadTemplate(AssetReference? reference, string what)
    {
        if (reference == null || string.IsNullOrEmpty(reference.Address))
            throw new InvalidOperationException($"The static data names no template for {what}.");
        return await _assetProvider.Load<Template>(reference)
            ?? throw new InvalidOperationException($"Template '{reference.Address}' for {what} is missing.");
    }

    private static bool IsZero(Vector3Data? value) => value == null || value.AsVector3().LengthSquared() < ZeroTolerance;
}
