using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Hides enemies, drops and the like that stand above the height mark while the hero is on another level: a
/// renderer above the mark and more than a metre off the hero's height is switched off and casts no shadow.
/// </summary>
public class EnemyAlphaContorller : Component
{
    public const float SameLevelTolerance = 1f;

    public Transform? Activator;
    public Transform? Hero;
    public readonly List<MeshRenderer> Renderers = new();
    public IReadOnlyList<Enemy>? Enemies;

    // An enemy is drawn by several meshes; they are found once and decided together from the enemy's feet.
    private readonly Dictionary<Enemy, MeshRenderer[]> _enemyRenderers = new();
    // Only renderers switched off here are switched on again, so a mesh another part of the game hid stays hidden.
    private readonly HashSet<MeshRenderer> _hiddenByHeight = new();
    private readonly List<Enemy> _forget = new();
    // The enemy whose renderers were last looked up at each place of the list: one still there, shown while nothing
    // is hidden by height, needs no look this frame.
    private readonly List<Enemy?> _lookedUp = new();
    private const int PruneEveryFrames = 120;
    private int _framesSincePrune;

    public void AddRenderer(MeshRenderer renderer)
    {
        if (renderer == null || Renderers.Contains(renderer)) return;
        Renderers.Add(renderer);
        RoomToHide(1);
    }

    /// <summary>Makes room now for <paramref name="more"/> renderers to be added later (a level's coins made ahead).</summary>
    public void ReserveRenderers(int more)
    {
        Renderers.EnsureCapacity(Renderers.Count + more);
        int room = _hiddenByHeight.EnsureCapacity(_known + more);
        if (room > _room) _room = room;
    }

    // The set of hidden renderers gets room, as renderers become known, for all of them at once: a drop or an enemy
    // first hidden mid-fight then adds to it without growing it.
    private int _known, _room;

    private void RoomToHide(int more)
    {
        _known += more;
        if (_known <= _room) return;
        // Doubled, so a wave arriving enemy by enemy grows it a few times, not once each.
        _room = _hiddenByHeight.EnsureCapacity(Math.Max(_known, 2 * _room));
    }

    /// <summary>Whether something at <paramref name="y"/> is hidden from a hero at <paramref name="heroY"/> by a mark at <paramref name="markY"/>.</summary>
    public static bool IsHidden(float y, float markY, float heroY) => y > markY && MathF.Abs(y - heroY) > SameLevelTolerance;

    protected override void LateUpdate()
    {
        if (Activator == null || Hero == null) return;
        float markY = Activator.Position.Y;
        float heroY = Hero.Position.Y;

        var enemies = Enemies;
        if (enemies != null)
            for (int i = 0; i < enemies.Count; i++)
            {
                // The enemies lie scattered: the one eight ahead is asked for, and the body of the one four ahead.
                if (i + 8 < enemies.Count) LoadAhead.Object(enemies[i + 8]);
                if (i + 4 < enemies.Count && enemies[i + 4] is { } ahead) LoadAhead.Pose(ahead.Transform);
                var enemy = enemies[i];
                if (!EngineObject.IsAlive(enemy)) continue;
                bool hidden = IsHidden(enemy.Transform.Position.Y, markY, heroY);
                // Shown with nothing hidden by height: nothing to switch back on (an enemy's renderers are still
                // found the first frame it is seen).
                bool nothingToSwitch = !hidden && _hiddenByHeight.Count == 0;
                if (nothingToSwitch && i < _lookedUp.Count && ReferenceEquals(_lookedUp[i], enemy)) continue;
                var renderers = RenderersOf(enemy);
                while (_lookedUp.Count <= i) _lookedUp.Add(null);
                _lookedUp[i] = enemy;
                if (nothingToSwitch) continue;
                foreach (var renderer in renderers) Decide(renderer, hidden);
            }

        for (int i = Renderers.Count - 1; i >= 0; i--)
        {
            var renderer = Renderers[i];
            if (renderer == null) { Renderers.RemoveAt(i); continue; }
            Decide(renderer, IsHidden(renderer.Transform.Position.Y, markY, heroY));
        }

        if (++_framesSincePrune >= PruneEveryFrames) ForgetDeadEnemies();
    }

    private MeshRenderer[] RenderersOf(Enemy enemy)
    {
        if (!_enemyRenderers.TryGetValue(enemy, out var renderers))
        {
            renderers = enemy.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _enemyRenderers[enemy] = renderers;
            RoomToHide(renderers.Length);
            // Room to forget every known enemy at once, made as they become known rather than at a prune mid-fight.
            if (_forget.Capacity < _enemyRenderers.Count) _forget.EnsureCapacity(_enemyRenderers.Count);
        }
        return renderers;
    }

    private void Decide(MeshRenderer renderer, bool hidden)
    {
        if (renderer == null) return;
        if (hidden)
        {
            if (!renderer.Enabled) return;
            renderer.Enabled = false;
            renderer.CastShadows = false;
            _hiddenByHeight.Add(renderer);
        }
        else if (_hiddenByHeight.Remove(renderer))
        {
            renderer.Enabled = true;
            renderer.CastShadows = true;
        }
    }

    private void ForgetDeadEnemies()
    {
        _framesSincePrune = 0;
        _lookedUp.Clear();
        _forget.Clear();
        foreach (var enemy in _enemyRenderers.Keys)
            if (enemy == null) _forget.Add(enemy!);
        foreach (var enemy in _forget)
        {
            _known -= _enemyRenderers[enemy].Length;
            _enemyRenderers.Remove(enemy);
        }
        _forget.Clear();
        _hiddenByHeight.RemoveWhere(static r => r == null);
    }
}
