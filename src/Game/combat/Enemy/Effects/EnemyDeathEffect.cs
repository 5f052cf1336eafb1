using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// What a killed enemy does, played from its death feedback: a burst of particles, no more moving or being hit,
/// the death animation, and the body removed a little later.
/// </summary>
public class EnemyDeathEffect : Component
{
    public Enemy? Enemy;
    public ParticleSystem? Particles;
    public int Count = 24;
    public Animator? Animator;
    public string DeathState = "Death";
    public float RemoveAfter = 2.5f;

    private readonly List<Collider> _colliders = new();

    // Room for the enemy's colliders now, so the death lists them without growing a list.
    protected override void Awake()
    {
        if (Enemy == null) return;
        Enemy.GameObject.GetComponents(_colliders);
        _colliders.Clear();
    }

    public void Play()
    {
        if (Particles != null) Particles.Emit(Count);
        var enemy = Enemy;
        if (enemy == null) return;

        enemy.EnemyMoveToBarricade?.StopRoute();
        if (enemy.EnemyMoveToBarricade != null) enemy.EnemyMoveToBarricade.Enabled = false;
        if (enemy.EnemyMove != null)
        {
            enemy.EnemyMove.Enabled = false;
            if (enemy.EnemyMove.Agent != null) enemy.EnemyMove.Agent.Enabled = false;
        }
        enemy.GameObject.GetComponents(_colliders);
        foreach (var collider in _colliders) collider.Enabled = false;
        _colliders.Clear();
        if (Animator != null && Animator.HasController) Animator.CrossFade(DeathState, 0.1f);
        if (RemoveAfter >= 0) EngineObject.Destroy(enemy.GameObject, RemoveAfter);
    }
}
