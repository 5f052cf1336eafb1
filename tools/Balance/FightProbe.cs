using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Balance;

/// <summary>
/// BALANCE_PROBE=1: how a fight pressed on the player, printed on stderr when it ends: the hits taken, the share of
/// frames with a zombie in the player's contact sphere, how many were in it and within 1.5 m on average, and how far
/// the zombies chasing within 3 m moved a frame.
/// </summary>
public sealed class FightProbe
{
    public static readonly bool Wanted = Environment.GetEnvironmentVariable("BALANCE_PROBE") == "1";
    private readonly Collider[] _contacts = new Collider[64];
    private readonly Dictionary<CodeBase.Combat.Enemy, Vector3> _last = new();
    private int _frames, _contactFrames, _hits;
    private long _inSphere, _near;
    private double _moved; private long _movedCount;
    private float _lastHealth = -1;

    public void Frame(BalanceGame game)
    {
        var player = game.Player;
        if (player?.Damager == null || player.Health == null) return;
        _frames++;
        if (_lastHealth >= 0 && player.Health.Current < _lastHealth) _hits++;
        _lastHealth = player.Health.Current;
        var d = player.Damager;
        int n = Physics.OverlapSphereNonAlloc(player.Transform.Position + d.DamagerOffset, d.DamagerRadius, _contacts, d.DamageLayer);
        if (n > 0) _contactFrames++;
        _inSphere += n;
        var at = player.Transform.Position;
        foreach (var e in game.Level.Enemies)
        {
            if (e == null || e.Health == null || e.Health.Current <= 0 || !e.IsOnTheTrain && e.EnemyMove?.Agent is not { Enabled: true }) continue;
            var p = e.Transform.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z, d2 = dx * dx + dz * dz;
            if (d2 < 1.5f * 1.5f) _near++;
            if (d2 < 9f && _last.TryGetValue(e, out var before)) { _moved += Vector3.Distance(before, p); _movedCount++; }
            _last[e] = p;
        }
    }

    public void End(int world, int stage, bool won)
    {
        if (_frames == 0) return;
        Console.Error.WriteLine($"PROBE w{world} s{stage} won={won} frames={_frames} hits={_hits} contact={100.0 * _contactFrames / _frames:F0}% inSphere={(double)_inSphere / _frames:F2} near1.5={(double)_near / _frames:F2} moved3m={(_movedCount > 0 ? 1000 * _moved / _movedCount : 0):F1}mm");
    }
}
