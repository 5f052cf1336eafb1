using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A weapon's projectiles, re-used by activation: a projectile is free exactly while its object is inactive.
/// Entries destroyed by other code are dropped from the list as they are met, so the pool never grows past them.
/// </summary>
public class BulletsPool : Component
{
    public int PoolSize = 100;
    public Template? BulletTemplate;

    private readonly List<BulletBase> _bullets = new();

    public IReadOnlyList<BulletBase> Bullets => _bullets;

    public BulletBase? Get()
    {
        for (int i = 0; i < _bullets.Count; i++)
        {
            var bullet = _bullets[i];
            if (bullet == null)
            {
                _bullets.RemoveAt(i);
                i--;
                continue;
            }
            if (!bullet.GameObject.ActiveSelf) return bullet;
        }
        return InstatiateNew();
    }

    public BulletBase? InstatiateNew()
    {
        if (BulletTemplate == null) return null;
        var go = EngineObject.Instantiate(BulletTemplate, Transform);
        go.SetActive(false);
        var bullet = go.GetComponent<BulletBase>();
        if (bullet == null)
        {
            Log.Error($"Bullet template '{BulletTemplate.Address}' has no projectile component.");
            EngineObject.Destroy(go);
            return null;
        }
        _bullets.Add(bullet);
        return bullet;
    }

    public void CreatePool()
    {
        for (int i = 0; i < PoolSize; i++) InstatiateNew();
    }
}
