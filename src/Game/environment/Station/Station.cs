using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A station that stops beside the train: its enemies' spawners, the point sets for the way in, the walking paths
/// (way-points in the station's own space) and the box of scenery hidden while it stands there.
/// </summary>
public class Station : Component
{
    public StationType StationType;
    public string StationId = "";
    public string StationName = "";
    public int lootBoxId = 1;
    public AudioSource? StartStationAudioSource;
    public EnemyTier EnemyTier;
    public float MoveSpeed = 1f;
    public NavMeshSurface? NavMeshSurface;
    public bool IsPlayerOnTheStation;
    public StationPoints? CurrentStationPoints;
    public StationMover? StationMover;
    public Transform? MoveToStationPoint;
    public StationPoints? outsideStationPoints;
    public StationPoints? insideStationPoints;
    public StationEnemySpawner[] _enemySpawners = Array.Empty<StationEnemySpawner>();
    public Collider? CameraBox;
    public Vector3 ClearEnvPos;
    public Vector3 ClearEnvVectorRange;
    public bool TrunOnClearEnvBoxColliderGizmo;
    public Color ClearEnvBoxColliderGizmoColor = Color.Green;
    public Vector3[] PathToStation = Array.Empty<Vector3>();
    public Vector3[] PathToRightStation = Array.Empty<Vector3>();
    public Vector3[] PathToTrain = Array.Empty<Vector3>();
    public Enemy? EnemyBoss;

    public IReadOnlyList<StationEnemySpawner> EnemySpawners => _enemySpawners;

    /// <summary>Collects every spawner below the station (authoring).</summary>
    public void CollectEnemySpawners() => _enemySpawners = GameObject.GetComponentsInChildren<StationEnemySpawner>(true);

    /// <summary>Rebuilds the station's walkable surface where it now stands.</summary>
    public void BakeNavMesh() => NavMeshSurface?.BuildNavMesh();
}
