/*
 * Holds one carriage's scene references beside its layout and state row, and carries that state to
 * and from the player's progress. AddData installs the row and has to come first, because
 * LoadProgress overlays saved values on it and then lets the environment factory bring the
 * carriage into that state. UpdateProgress writes the row back under the same pair of keys. Both
 * directions match props by Id and add an entry for a prop the save does not hold yet.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// One carriage of the train. It keeps its own copy of its layout row, which is also the state it saves under
/// (level root key, <see cref="UniqueId"/>.LevelId).
/// </summary>
public class Carridge : Component, ISavedProgress
{
    public TrainType CarrigeType;
    public UniqueId? UniqueId;
    public Spawner? Spawner;
    public BarricadeTargetPoints? TargetPoints;
    public Barricade? Barricade;
    public GameObject? SecondFloor;
    public GameObject? BackDoor;
    public BuyPlatform? BuyCarriagePlatform;
    public Security? SecurityParent;
    public Transform? FirstFloorCollidersParent;
    public WeaponPeacker? WeaponPeacker;
    public GameObject[] Props = Array.Empty<GameObject>();
    public int PropsIndex;
    public Transform? FrontPoint;
    public Transform? EndPoint;
    public EnvActivator? CarrigeActivator;
    public EnvActivator? StairsActivator;
    public EnvActivator? WallsActivator;
    public EnvActivator? FrontPanelActivator;
    public EnvActivator? SpikesActivator;
    public Train? Train;
    public int CurrentIndex;
    public CarriageData CarriageData = new();
    public GameObject? LeftFristFloorWallColliderGO;
    public Action? OnCarrigeActivated;
    private IGameFactory? _gameFactory;
    private IEnvFactory? _envFactory;

    protected override void Awake() => FetchServices();

    /// <summary>Keeps a member-wise copy of the layout row: its props and upgrades lists stay shared with the row.</summary>
    public void AddData(CarriageData row)
    {
        CarriageData = row.Clone();
        CarrigeType = row.CarridgeType;
        PropsIndex = row.PropsIndex;
    }

    public void LoadProgress(PlayerProgress progress)
    {
        // Fetched here too, since a load may come before Awake; without the factories there would
        // be no level key to look up and InitCarriageState would be skipped.
        FetchServices();
        var saved = progress.WorldData.GetCarriageSaveData(LevelKey, LevelId);
        // With IgnoreProgress set, or with no save, the row keeps its layout values.
        if (saved != null && !progress.IgnoreProgress) CopyFrom(saved);

        // Has to follow the copy, so that the factory builds from the restored values.
        _envFactory?.InitCarriageState(CurrentIndex, CarriageData, this);

        // Runs after the factory call and so overrides what that set: the guard ends inactive, at
        // level 0 and scaled to nothing. SecurityEnabled stays as it was.
        if (progress.IgnoreProgress && SecurityParent != null)
        {
            SecurityParent.Activated = false;
            SecurityParent.UpgradeLevel = 0;
            if (SecurityParent.GfxRefs != null) SecurityParent.GfxRefs.Transform.LocalScale = System.Numerics.Vector3.Zero;
            CarriageData.SecurityActivated = false;
        }
    }

    public void UpdateProgress(PlayerProgress progress)
    {
        var saved = progress.WorldData.GetOrCreateNewCarriageData(LevelKey, LevelId);
        saved.LevelKey = LevelKey;
        saved.LevelId = LevelId;
        var own = CarriageData;
        saved.CarriageActivated = own.CarriageActivated;
        saved.WallsEnabled = own.WallsEnabled;
        saved.WallsActivated = own.WallsActivated;
        saved.StairsEnables = own.StairsEnables;
        saved.StairsActivated = own.StairsActivated;
        saved.BuyPlatformActivated = own.BuyPlatformActivated;
        saved.SpikesEnables = own.SpikesEnables;
        saved.SpikesActivated = own.SpikesActivated;
        saved.Cost = own.Cost;
        // The amount left and the used flag are read from the live platform, not from the row.
        // Without a platform the record keeps the values it had.
        if (BuyCarriagePlatform != null)
        {
            saved.CostLeft = BuyCarriagePlatform.Left;
            saved.BuyPlatformIsUsed = BuyCarriagePlatform.IsUsed;
        }
        saved.SecurityActivated = own.SecurityActivated;

        saved.EnvObjects ??= new List<EnvObject>();
        // Merges by Id: a saved entry is overwritten, a missing one is appended, and saved entries
        // unknown to this carriage remain. Saved ids a and b with own ids b and c give a, b and c.
        foreach (var envObject in own.EnvObjects)
        {
            var target = Find(saved.EnvObjects, envObject.Id);
            if (target == null)
            {
                target = new EnvObject();
                saved.EnvObjects.Add(target);
            }
            target.Id = envObject.Id;
            target.Slain = envObject.Slain;
            target.Activated = envObject.Activated;
            target.Position = envObject.Position;
            target.Rotation = envObject.Rotation;
            target.Type = envObject.Type;
            target.EnvObjectComponent = envObject.EnvObjectComponent;
        }
    }

    private string LevelKey => _gameFactory?.Level?.LevelKey ?? "";
    private string LevelId => UniqueId?.LevelId ?? "";

    /// <summary>
    /// Writes into the existing row instead of replacing it, so values not listed here, such as the
    /// guard's weapon type and cost, stay those of the layout.
    /// </summary>
    private void CopyFrom(CarriageData saved)
    {
        var own = CarriageData;
        own.CarriageActivated = saved.CarriageActivated;
        own.WallsEnabled = saved.WallsEnabled;
        own.WallsActivated = saved.WallsActivated;
        own.StairsEnables = saved.StairsEnables;
        own.StairsActivated = saved.StairsActivated;
        own.BuyPlatformActivated = saved.BuyPlatformActivated;
        own.Cost = saved.Cost;
        own.CostLeft = saved.CostLeft;
        own.BuyPlatformIsUsed = saved.BuyPlatformIsUsed;
        own.SpikesEnables = saved.SpikesEnables;
        own.SpikesActivated = saved.SpikesActivated;
        own.SecurityActivated = saved.SecurityActivated;

        saved.EnvObjects ??= new List<EnvObject>();
        foreach (var envObject in own.EnvObjects)
        {
            var found = Find(saved.EnvObjects, envObject.Id);
            if (found != null)
            {
                // The prop entries are shared with the layout row, so these writes show there too,
                // unlike the plain values above, which change only this carriage's copy.
                envObject.Id = found.Id;
                envObject.Activated = found.Activated;
                envObject.Position = found.Position;
                envObject.Rotation = found.Rotation;
                envObject.Slain = found.Slain;
            }
            else
            {
                // Loading can thus add to the progress object. Type and Slain are filled in by the
                // next UpdateProgress, which finds this entry by its Id.
                saved.EnvObjects.Add(new EnvObject
                {
                    Id = envObject.Id, Activated = envObject.Activated, Position = envObject.Position, Rotation = envObject.Rotation,
                });
            }
        }
    }

    /// <summary>
    /// Returns the first match, so a later duplicate is not reached. The comparison is
    /// case-sensitive, and a null id matches a null id.
    /// </summary>
    private static EnvObject? Find(List<EnvObject> list, string? id)
    {
        foreach (var entry in list)
            if (string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>
    /// Keeps a service once it is found, so repeated calls cost next to nothing.
    /// </summary>
    private void FetchServices()
    {
        _gameFactory ??= AllServices.Container.Single<IGameFactory>();
        _envFactory ??= AllServices.Container.Single<IEnvFactory>();
    }
}
