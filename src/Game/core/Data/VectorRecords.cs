/*
 * Plain serialisable forms of a vector and a rotation; both are classes, so assigning one shares
 * it.
 */
namespace CodeBase.Data;

[Serializable]
public class Vector3Data
{
    public float X;
    public float Y;
    public float Z;

    public Vector3Data() { }

    public Vector3Data(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>
    /// Gives an independent object, so moving the copy leaves the source's position alone.
    /// </summary>
    public Vector3Data Clone() => new(X, Y, Z);
}

[Serializable]
public class QuaternionData
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    /// <summary>
    /// Leaves W at 0 too, which is not the identity rotation (0, 0, 0, 1).
    /// </summary>
    public QuaternionData() { }

    public QuaternionData(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }
}
