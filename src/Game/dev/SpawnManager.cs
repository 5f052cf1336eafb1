using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>Fills a grid of whole-metre points (x, 0, z) with copies of a template when it starts.</summary>
public class SpawnManager : Component
{
    public Template? spawnPrefab;
    public int gridWidth;
    public int gridHeight;

    protected override void Start()
    {
        if (spawnPrefab == null) return;
        for (int x = 0; x < gridWidth; x++)
            for (int z = 0; z < gridHeight; z++)
                Instantiate(spawnPrefab, new Vector3(x, 0, z), Quaternion.Identity);
    }
}
