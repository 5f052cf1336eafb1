namespace Quelvar.Engine;

/// <summary>The 32 navigation areas of a runtime: names and traversal costs. Area 1 is never walkable.</summary>
public sealed class NavAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int Count = 32;

    private readonly string[] _names = new string[Count];
    internal readonly float[] Costs = new float[Count];

    public NavAreas()
    {
        Array.Fill(_names, "");
        Array.Fill(Costs, 1f);
        _names[Walkable] = "Walkable";
        _names[NotWalkable] = "Not Walkable";
        _names[Jump] = "Jump";
        Costs[Jump] = 2f;
    }

    /// <summary>Index of a named area, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    public string NameOf(int area) => (uint)area < Count ? _names[area] : "";

    public void SetName(int area, string name)
    {
        if ((uint)area >= Count || area == NotWalkable) throw new ArgumentOutOfRangeException(nameof(area));
        _names[area] = name;
    }

    public float GetCost(int area) => (uint)area < Count ? Costs[area] : 1f;

    /// <summary>Multiplier of the distance walked on cells of the area; at least 1 so the path heuristic stays exact.</summary>
    public void SetCost(int area, float cost)
    {
        if ((uint)area >= Count) throw new ArgumentOutOfRangeException(nameof(area));
        Costs[area] = Math.Max(1f, cost);
    }
}
