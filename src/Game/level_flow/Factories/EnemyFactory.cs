/*
 * Spawns station enemies through the game factory and gives them the components that keep them
 * waiting and those that end the wait. Both spawn methods fetch an Enemy, apply a patrol or
 * standing setup, and share the shadow colour, detection and station death steps. Sighting the
 * player or taking the first hit leads to SendEnemyToPlayer, which sends the enemy itself and then
 * hands MoveToPlayer to its friend activator. The level and its player are read from the game
 * factory at the moment of use, since either may be absent.
 */
using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

/// <summary>Makes a station's enemies and sends enemies at the player.</summary>
public interface IEnemyFactory : IService
{
    Task<Enemy?> SpawnPatrolEnemy(EnemyType enemyType, EnemyTier enemyTier, Transform parent, List<Transform> points, float moveSpeed);
    Task<Enemy?> SpawnStandingTurningEnemy(EnemyType enemyType, EnemyTier enemyTier, Transform parent, float moveSpeed);
    void MoveToPlayer(Enemy enemy);
}

/// <summary>
/// Station enemies wait, walking a patrol loop or standing and turning, until they see the player or are hit; then
/// they and their friends nearby are sent at the player.
/// </summary>
public class EnemyFactory : IEnemyFactory
{
    public const float DetectionAngle = 360f;
    public const float DetectionRadius = 13f;
    public const float BossDetectionRadius = 17f;
    public const float PatrolReachDistance = 0.5f;
    public const string ShadowColorProperty = "_SColor";

    private readonly IGameFactory _gameFactory;
    private readonly IStaticDataService _staticData;
    private readonly IUIFactory _uiFactory;
    private readonly Action<Enemy> _moveToPlayer;

    public EnemyFactory(IGameFactory gameFactory, IStaticDataService staticData, IUIFactory uiFactory)
    {
        _gameFactory = gameFactory;
        _staticData = staticData;
        _uiFactory = uiFactory;
        // Kept in a field so that each alert passes the same delegate instead of allocating a new
        // one.
        _moveToPlayer = MoveToPlayer;
    }

    public async Task<Enemy?> SpawnPatrolEnemy(EnemyType enemyType, EnemyTier enemyTier, Transform parent, List<Transform> points, float moveSpeed)
    {
        var enemy = await GetEnemy(enemyTier, enemyType, parent);
        if (enemy == null) return null;
        SetupPatrolEnemy(points, moveSpeed, enemy);
        return enemy;
    }

    public async Task<Enemy?> SpawnStandingTurningEnemy(EnemyType enemyType, EnemyTier enemyTier, Transform parent, float moveSpeed)
    {
        var enemy = await GetEnemy(enemyTier, enemyType, parent);
        if (enemy == null) return null;
        SetupStandingEnemy(enemy, moveSpeed, parent);
        return enemy;
    }

    public void MoveToPlayer(Enemy enemy)
    {
        // Detection, damage and friend callbacks may arrive after the enemy was destroyed; such
        // calls end here.
        if (!EngineObject.IsAlive(enemy)) return;
        // With no level the enemy counts as not being on a station, and the boss bar stays as it
        // is.
        if (enemy.IsBoss && (_gameFactory.Level?.IsOnStation ?? false))
        {
            var bar = _uiFactory.Hud?.StationBossProgressBar;
            if (bar != null) bar.GameObject.SetActive(true);
        }
        // Comes before the animation and the target are set, so that whatever it resets cannot
        // undo them.
        enemy.Cleanup();
        enemy.EnemyAnimator?.MoveAnimationPlay();
        var move = enemy.EnemyMove;
        if (move == null) return;
        var player = _gameFactory.Level?.Player;
        // Without a player the enemy keeps its present target, yet its agent is still enabled
        // below.
        if (player != null) move.SetTarget(player.Transform);
        if (move.Agent != null) move.Agent.Enabled = true;
    }

    private async Task<Enemy?> GetEnemy(EnemyTier enemyTier, EnemyType enemyType, Transform parent)
    {
        var created = await _gameFactory.CreateEnemy(enemyTier, enemyType, parent);
        // Null when nothing was created or the object carries no Enemy; both spawn methods then
        // return null without any setup.
        return created?.GetComponent<Enemy>();
    }

    private void SetupPatrolEnemy(List<Transform> points, float moveSpeed, Enemy enemy)
    {
        var move = enemy.EnemyMove;
        var agent = move?.Agent;
        // A patrol without points skips the route but still gets its animation, detection and
        // station death below.
        if (move != null && points.Count > 0)
        {
            // Before the station's surface is baked there is no grid to warp onto; the bake places the agent.
            if (agent == null || !agent.Warp(points[0].Position)) enemy.Transform.Position = points[0].Position;
            // The enemy already stands on point 0, so it sets off for point 1. With a single
            // point, that point is its target.
            move.SetTarget(points.Count > 1 ? points[1] : points[0]);
            move.SetMinDistance(PatrolReachDistance);

            var changer = enemy.GameObject.AddComponent<NavPointChanger>();
            changer.Construct(move);
            changer.SetPoints(points);
            enemy.AddDeaactivatable(changer);
            if (agent != null)
            {
                agent.Enabled = true;
                agent.Speed = moveSpeed;
                var slower = enemy.GameObject.AddComponent<MoveSlower>();
                slower.Construct(agent, changer, enemy.EnemyAnimator);
                enemy.AddDeaactivatable(slower);
            }
        }
        enemy.EnemyAnimator?.MoveAnimationPlay();
        SetZombieStationShaderShadowColor(enemy);
        AddPlayerDetection(enemy, moveSpeed);
        AddStationDeath(enemy);
    }

    private void SetupStandingEnemy(Enemy enemy, float moveSpeed, Transform spawnPoint)
    {
        enemy.EnemyAnimator?.SetIdleAnimMode(true);
        // A boss keeps the facing of its spawn point; the others start at a random heading and get
        // a rotator that turns them.
        if (enemy.IsBoss)
        {
            enemy.Transform.Rotation = spawnPoint.Rotation;
        }
        else
        {
            enemy.Transform.EulerAngles = new System.Numerics.Vector3(0, Rng.Range(0f, 360f), 0);
            AddRotator(enemy);
        }
        var agent = enemy.EnemyMove?.Agent;
        if (agent != null) agent.Speed = moveSpeed;
        SetZombieStationShaderShadowColor(enemy);
        AddPlayerDetection(enemy, moveSpeed);
        AddStationDeath(enemy);
        var route = enemy.GetComponent<EnemyMoveToBarricade>();
        if (route != null)
        {
            // The reference is cleared along with the component, or the enemy would go on pointing
            // at a destroyed route.
            EngineObject.Destroy(route);
            enemy.EnemyMoveToBarricade = null;
        }
        // A standing enemy keeps still until it is sent.
        enemy.EnemyMove?.SetTarget(null);
    }

    private static void AddRotator(Enemy enemy)
    {
        var rotator = enemy.GameObject.AddComponent<RotateEnemyByAnimation>();
        rotator.Construct(enemy.EnemyAnimator);
        rotator.StartRotate();
        enemy.AddDeaactivatable(rotator);
    }

    private void SetZombieStationShaderShadowColor(Enemy enemy)
    {
        var colour = _staticData.StationGlobalSettingsData.ZombieShaderShadowColor;
        // Without a renderer or a configured colour the material keeps its own shadow colour.
        if (enemy.Renderer == null || colour == null) return;
        enemy.Renderer.Material?.SetColor(ShadowColorProperty, new Color(colour.R, colour.G, colour.B, colour.A));
    }

    private void AddPlayerDetection(Enemy enemy, float moveSpeed)
    {
        var detection = enemy.GameObject.AddComponent<DetectionInRadiusByAngle>();
        var player = _gameFactory.Level?.Player;
        detection.Construct(player != null ? player.Transform : enemy.Transform, _staticData.ForLayers().Default);
        detection.DetectionAngle = DetectionAngle;
        // A boss notices the player from 17 units and the others from 13; the full 360 degrees
        // leave no blind side.
        detection.DetectionRadius = enemy.IsBoss ? BossDetectionRadius : DetectionRadius;
        detection.IsBoss = enemy.IsBoss;
        detection.OnDetectTarget += () => SendEnemyToPlayer(enemy);

        var damager = enemy.GetComponent<Damager>();
        if (damager != null)
        {
            // Declared before the lambda is assigned because the lambda names it to unsubscribe
            // itself. Only the first hit raises the alert; later hits do not send the enemy again.
            Action? onFirstHit = null;
            onFirstHit = () =>
            {
                damager.OnDamage -= onFirstHit;
                SendEnemyToPlayer(enemy);
            };
            damager.OnDamage += onFirstHit;
        }

        var friends = enemy.GameObject.AddComponent<EnemyFriendActivator>();
        friends.Construct(enemy);
        enemy.EnemyFriendActivator = friends;
        var agent = enemy.EnemyMove?.Agent;
        // Also covers a patrol without points, whose setup never reached the line that sets the
        // speed.
        if (agent != null) agent.Speed = moveSpeed;
    }

    private static void AddStationDeath(Enemy enemy)
    {
        // The check keeps a template that already has the component from getting a second one.
        if (enemy.GetComponent<EnemyStationDie>() == null) enemy.GameObject.AddComponent<EnemyStationDie>();
    }

    private void SendEnemyToPlayer(Enemy enemy)
    {
        // The enemy goes first, then its friends. They are handed MoveToPlayer and not this
        // method, so one alert does not spread through this class from friend to friend.
        MoveToPlayer(enemy);
        if (enemy.EnemyFriendActivator is EnemyFriendActivator friends && EngineObject.IsAlive(friends))
            friends.ActivateFriends(_moveToPlayer);
    }
}
