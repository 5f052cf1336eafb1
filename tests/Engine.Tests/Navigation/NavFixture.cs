using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

/// <summary>Small worlds of walkable boxes: a floor, and a train of carriages with upper floors and stairs.</summary>
internal static class NavFixture
{
    public const float FloorTop = 1.2f;
    public const float UpperTop = FloorTop + 2.5f;
    public const float CarriageLength = 9f;
    public const float Pitch = 10f;

    public static NavWalkable Box(Transform parent, string name, Vector3 center, Vector3 size, int area = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = center;
        var w = go.AddComponent<NavWalkable>();
        w.Size = size;
        w.Area = area;
        return w;
    }

    /// <summary>A box whose top face runs straight from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static NavWalkable Ramp(Transform parent, string name, Vector3 bottom, Vector3 top, float width)
    {
        var along = top - bottom;
        var go = new GameObject(name, parent);
        go.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(along));
        var up = go.Transform.Up;
        go.Transform.Position = (bottom + top) * 0.5f - up * 0.1f;
        var w = go.AddComponent<NavWalkable>();
        w.Size = new Vector3(width, 0.2f, along.Length() + 0.2f);
        return w;
    }

    public static float CarriageZ(int index) => index * Pitch;

    /// <summary>
    /// Carriage <paramref name="index"/>: a 3 m wide solid body up to the floor, an upper floor over its back half
    /// reached by stairs on the right, and a narrow coupling to the next carriage.
    /// </summary>
    public static GameObject Carriage(Transform train, int index, bool coupling = true)
    {
        var root = new GameObject($"Carriage{index}", train);
        float z = CarriageZ(index);
        Box(root.Transform, "Body", new Vector3(0, FloorTop / 2, z), new Vector3(3, FloorTop, CarriageLength));
        Box(root.Transform, "Upper", new Vector3(0, UpperTop - 0.1f, z + 2.5f), new Vector3(3, 0.2f, 4f));
        Ramp(root.Transform, "Stairs", new Vector3(0.75f, FloorTop, z - 3.5f), new Vector3(0.75f, UpperTop, z + 0.5f), 1.5f);
        if (coupling)
            Box(root.Transform, "Coupling", new Vector3(0, FloorTop - 0.1f, z + Pitch / 2), new Vector3(1.8f, 0.2f, Pitch - CarriageLength + 0.4f));
        return root;
    }

    public static NavMeshSurface Train(int carriages, out GameObject root)
    {
        root = new GameObject("Train");
        for (int i = 0; i < carriages; i++) Carriage(root.Transform, i, i < carriages - 1);
        var surface = root.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        return surface;
    }

    public static NavMeshAgent Agent(Vector3 position, float speed = 3.5f)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        return agent;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
