namespace CodeBase.Utilities;

/// <summary>Sums of counts that stop at the ends of the int range instead of wrapping round to the other sign.</summary>
public static class CountMath
{
    public static int Add(int count, int change) => (int)Math.Clamp((long)count + change, int.MinValue, int.MaxValue);
    public static int Subtract(int count, int change) => (int)Math.Clamp((long)count - change, int.MinValue, int.MaxValue);
}
