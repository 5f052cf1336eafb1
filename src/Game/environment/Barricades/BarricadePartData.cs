using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>One breakable part of a barricade: it breaks when the barricade's health is at or below its threshold.</summary>
[Serializable]
public class BarricadePartData
{
    public Transform? Part;
    public Vector3 LocalPosition;
    public bool IsDestoroed;
    public float MinHeatlhToDestroy;
}
