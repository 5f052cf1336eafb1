using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The ambient crowd beside the moving train: walkers created in batches at the spawn points of two strips left and
/// right of the track, walking forward with an occasional random turn, turned back when they leave their strip, and
/// removed when they reach the destroyer kept behind the player. They are scenery: not tracked, not wave enemies.
/// A removed walker is put aside hidden and walks again in a later batch, so a long fight creates none after its
/// first batches.
/// </summary>
public class FreeWalkEnemyGenerator : Component
{
    private const float StartTargetDistance = 50f;
    private const int LeftPerRight = 4;

    public Transform? Parent;
    public SpawnZombieLine? SpawnZombieLine;
    public Transform? ZombieDestroer;
    public Transform? PlayerTransform;
    public float DestroerPosOffset = 5;
    public float MoveEnemySpeed = 3;
    public bool CanSpawn;
    public int CountSpawn = 10;
    public float SpawnRate = 2;
    /// <summary>
    /// Walkers alive or on their way at most. Walkers leave by reaching the destroyer, which the moving ground
    /// carries them to; on still ground they would pile up batch after batch.
    /// </summary>
    public int MaxWalkers = 24;

    private readonly List<MoveData> _leftEnemiesDatas = new();
    private readonly List<MoveData> _rightEnemiesDatas = new();
    // Walkers that reached the destroyer: hidden on the next update (not inside the physics' contact pass), then idle.
    private readonly List<MoveData> _leaving = new();
    private readonly Stack<MoveData> _idle = new();
    private int _counter;
    private bool _left = true;
    private IGameFactory? _gameFactory;
    private TriggerEnterCatcher? _destroyer;
    private float _timerSpawn;
    private readonly float _rotateRate = 2f;
    private readonly float _rotateSpeed = 10f;
    // Bumped by Clear: creations still on their way when the walkers were cleared are dropped on arrival.
    private int _generation;
    private int _pending;
    // Scenery draws from its own numbers, so the crowd never changes what the fight itself rolls.
    private readonly SeededRandom _random = new(7919);

    public IReadOnlyList<MoveData> LeftWalkers => _leftEnemiesDatas;
    public IReadOnlyList<MoveData> RightWalkers => _rightEnemiesDatas;

    protected override void Awake() => _gameFactory = AllServices.Container.Single<IGameFactory>();

    // The level build wires the destroyer after the component exists.
    protected override void Start()
    {
        SubscribeDestroyer();
        // Room for every walker there can be, so the first to leave or to be put aside mid-fight grows nothing.
        _leftEnemiesDatas.EnsureCapacity(MaxWalkers);
        _rightEnemiesDatas.EnsureCapacity(MaxWalkers);
        _leaving.EnsureCapacity(MaxWalkers);
        _idle.EnsureCapacity(MaxWalkers);
    }

    protected override void OnDestroy()
    {
        if (_destroyer != null) _destroyer.OnTriggered -= DestroyEnemy;
        _destroyer = null;
    }

    private void SubscribeDestroyer()
    {
        var catcher = ZombieDestroer != null ? ZombieDestroer.GameObject.GetComponent<TriggerEnterCatcher>() : null;
        if (ReferenceEquals(catcher, _destroyer)) return;
        if (_destroyer != null) _destroyer.OnTriggered -= DestroyEnemy;
        _destroyer = catcher;
        if (_destroyer != null) _destroyer.OnTriggered += DestroyEnemy;
    }

    private static bool Paused => ProjectContext.Instance?.PauseService?.IsPaused ?? false;

    protected override void Update()
    {
        PutAsideLeavers();
        if (Paused || !CanSpawn || Time.TimeSinceStart < _timerSpawn) return;
        _timerSpawn = Time.TimeSinceStart + SpawnRate;
        int room = MaxWalkers - _pending - _leftEnemiesDatas.Count - _rightEnemiesDatas.Count;
        int count = Math.Min(CountSpawn, room);
        for (int i = 0; i < count; i++)
        {
            if (!TryReuse()) Create().Forget("Free walker");
        }
    }

    private void PutAsideLeavers()
    {
        for (int i = 0; i < _leaving.Count; i++)
        {
            var data = _leaving[i];
            if (data.Transform == null) continue;
            data.Transform.GameObject.SetActive(false);
            _idle.Push(data);
        }
        _leaving.Clear();
    }

    private bool TryReuse()
    {
        while (_idle.Count > 0)
        {
            var data = _idle.Pop();
            if (data.Transform == null) continue;   // gone with its parent
            if (SpawnZombieLine == null) { _idle.Push(data); return false; }
            data.Transform.GameObject.SetActive(true);
            if (!Place(data.Transform, data)) data.Transform.GameObject.SetActive(false);
            return true;
        }
        return false;
    }

    private async Task Create()
    {
        var factory = _gameFactory;
        var parent = Parent != null ? Parent : Transform;
        if (factory == null || SpawnZombieLine == null) return;
        int generation = _generation;
        _pending++;
        GameObject walker;
        try
        {
            walker = await factory.CreateFreeWalkMonster(MonsterTypeId.FreeWalkZombie, parent);
        }
        finally
        {
            _pending--;
        }
        if (this == null || generation != _generation || SpawnZombieLine == null)
        {
            EngineObject.Destroy(walker);
            return;
        }

        if (!Place(walker.Transform, null)) EngineObject.Destroy(walker);
    }

    /// <summary>Puts a walker at a random spawn point of the side whose turn it is; false when that side has none.</summary>
    private bool Place(Transform t, MoveData? reused)
    {
        bool left = _left;
        var points = left ? SpawnZombieLine!.LeftSpawnPoints : SpawnZombieLine!.RightSpawnPoints;
        if (points.Length == 0)
        {
            if (reused != null) _idle.Push(reused);
            return false;
        }
        var spawnAt = points[_random.Range(0, points.Length)].Position;
        t.Position = spawnAt;
        var startTarget = spawnAt - new Vector3(0, 0, StartTargetDistance);
        var euler = t.EulerAngles;
        t.EulerAngles = new Vector3(euler.X, YawTowards(spawnAt, startTarget), euler.Z);

        var data = reused ?? new MoveData(t, startTarget);
        reused?.Restart(startTarget);
        if (left)
        {
            _leftEnemiesDatas.Add(data);
            if (++_counter >= LeftPerRight) _left = !_left;
        }
        else
        {
            _rightEnemiesDatas.Add(data);
            _counter = 0;
            _left = !_left;
        }
        return true;
    }

    protected override void LateUpdate()
    {
        if (ZombieDestroer != null && PlayerTransform != null)
        {
            var at = ZombieDestroer.Position;
            ZombieDestroer.Position = new Vector3(at.X, at.Y, PlayerTransform.Position.Z - DestroerPosOffset);
        }
        var line = SpawnZombieLine;
        if (line == null || Paused) return;
        float now = Time.TimeSinceStart;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _leftEnemiesDatas.Count; i++)
            Step(_leftEnemiesDatas[i], OutsideLeft(line, _leftEnemiesDatas[i].Transform), now, dt);
        for (int i = 0; i < _rightEnemiesDatas.Count; i++)
            Step(_rightEnemiesDatas[i], OutsideRight(line, _rightEnemiesDatas[i].Transform), now, dt);
    }

    private static bool OutsideLeft(SpawnZombieLine line, Transform walker)
    {
        var points = line.LeftSpawnPoints;
        if (walker == null || points.Length == 0) return false;
        var p = walker.Position;
        var first = points[0].Position;
        var last = points[^1].Position;
        return p.X > first.X || p.X < last.X || p.Z > last.Z;
    }

    private static bool OutsideRight(SpawnZombieLine line, Transform walker)
    {
        var points = line.RightSpawnPoints;
        if (walker == null || points.Length == 0) return false;
        var p = walker.Position;
        var first = points[0].Position;
        var last = points[^1].Position;
        return p.X < first.X || p.X > last.X || p.Z > last.Z;
    }

    private void Step(MoveData data, bool outside, float now, float dt)
    {
        var t = data.Transform;
        if (!data.CanMove || t == null) return;
        t.Position += t.Forward * (MoveEnemySpeed * dt);
        if (!data.CanRotate) return;

        if (outside && data.Time < now)
        {
            var euler = t.EulerAngles;
            t.EulerAngles = new Vector3(euler.X, euler.Y + 180f, euler.Z);
            data.Time = now + 2 * _rotateRate;
        }

        if (now < data.Time) return;
        data.Time = now + _rotateRate;
        var current = t.EulerAngles;
        var turned = MathUtil.FromEuler(current.X, _random.Range(0f, 360f), current.Z);
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, turned, Math.Clamp(dt * _rotateSpeed, 0f, 1f)));
    }

    /// <summary>The stage is won: every walker turns to face down the track and walks straight into the destroyer.</summary>
    public void MoveToDestroer()
    {
        SendOff(_leftEnemiesDatas);
        SendOff(_rightEnemiesDatas);
    }

    private static void SendOff(List<MoveData> walkers)
    {
        foreach (var data in walkers)
        {
            data.CanRotate = false;
            data.CanMove = false;
            if (data.Transform == null) continue;
            var moving = data;
            data.Transform.TweenRotate(new Vector3(0, 180, 0), 0.3f)
                .SetLink(data.Transform.GameObject)
                .OnComplete(() => moving.CanMove = true);
        }
    }

    /// <summary>The stage is lost: every walker goes at once.</summary>
    public void Clear()
    {
        _generation++;
        foreach (var data in _leftEnemiesDatas)
            if (data.Transform != null) EngineObject.Destroy(data.Transform.GameObject);
        foreach (var data in _rightEnemiesDatas)
            if (data.Transform != null) EngineObject.Destroy(data.Transform.GameObject);
        _leftEnemiesDatas.Clear();
        _rightEnemiesDatas.Clear();
        PutAsideLeavers();
    }

    /// <summary>
    /// The destroyer's contact: a walker that reached it is removed (hidden on the next update, to walk again later).
    /// Anything else that touches it (the destroyer spans the train's whole width) is left alone.
    /// </summary>
    public void DestroyEnemy(Collider collider)
    {
        if (collider == null) return;
        var target = collider.Transform;
        var removed = RemoveWalker(_leftEnemiesDatas, target) ?? RemoveWalker(_rightEnemiesDatas, target);
        if (removed != null) _leaving.Add(removed);
    }

    private static MoveData? RemoveWalker(List<MoveData> walkers, Transform target)
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var data = walkers[i];
            if (!ReferenceEquals(data.Transform, target)) continue;
            walkers.RemoveAt(i);
            return data;
        }
        return null;
    }

    private static float YawTowards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }
}
