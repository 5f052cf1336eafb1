using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Queries on the baked navigation grid of the current runtime. Nothing here allocates.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    /// <summary>How far from the grid the ends of a path or ray may lie.</summary>
    public const float QueryRadius = 2f;

    public static NavMeshBuildSettings BuildSettings => NavigationSystem.Get().Settings;
    public static NavAreas Areas => NavigationSystem.Get().Areas;

    public static int GetAreaFromName(string name) => Areas.IndexOf(name);
    public static void SetAreaCost(int area, float cost) => Areas.SetCost(area, cost);
    public static float GetAreaCost(int area) => Areas.GetCost(area);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var system = NavigationSystem.Find();
        if (system == null || !system.World.Sample(source, maxDistance, areaMask, out int slot, out var point))
        {
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }
        var grid = system.World.Grid;
        hit.Position = point;
        hit.Normal = grid.NormalAt(slot);
        hit.Distance = Vector3.Distance(source, point);
        hit.Mask = 1 << grid.Area[slot];
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// A path between two points near the grid. True when a complete or partial path was found; a partial path ends
    /// at the reachable point closest to <paramref name="target"/>.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var system = NavigationSystem.Find();
        if (system == null) return false;
        var world = system.World;
        if (!world.Sample(source, QueryRadius, areaMask, out int from, out var start)) return false;
        if (!world.Sample(target, QueryRadius, areaMask, out int to, out var end)) return false;
        world.Pathfinder.Find(world.Grid, world.Areas.Costs, from, start, to, end, areaMask, path);
        return true;
    }

    /// <summary>
    /// Walks a straight line over the grid from <paramref name="source"/> towards <paramref name="target"/>.
    /// True when an edge stops it first; the hit is where it stopped.
    /// </summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var system = NavigationSystem.Find();
        if (system == null || !system.World.Sample(source, QueryRadius, areaMask, out int slot, out var start))
        {
            hit.Position = source;
            hit.Hit = true;
            return true;
        }
        var grid = system.World.Grid;
        var pos = start;
        bool clear = grid.Walk(ref slot, ref pos, target, areaMask, false);
        hit.Position = pos;
        hit.Distance = Vector3.Distance(start, pos);
        hit.Mask = 1 << grid.Area[slot];
        var back = new Vector3(start.X - target.X, 0, start.Z - target.Z);
        hit.Normal = clear ? grid.NormalAt(slot) : MathUtil.NormalizedOrZero(back);
        hit.Hit = !clear;
        return !clear;
    }
}
