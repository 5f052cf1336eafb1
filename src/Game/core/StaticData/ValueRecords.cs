using Quelvar.Engine;

namespace CodeBase.StaticData;

/// <summary>A colour as authored in static data (red, green, blue, alpha in 0..1).</summary>
[Serializable]
public class ColorData
{
    public float R = 1;
    public float G = 1;
    public float B = 1;
    public float A = 1;

    public ColorData() { }

    public ColorData(float r, float g, float b, float a = 1)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public Color ToColor() => new(R, G, B, A);
}

[Serializable]
public class Vector2IntData
{
    public int X;
    public int Y;
}
