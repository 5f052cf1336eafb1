namespace Quelvar.Engine;

/// <summary>The 32 object layers of the current run, named by the game at start-up. Layer 0 is "Default".</summary>
public static class LayerMask
{
    private static readonly string[] BuiltIn = NewNames();

    // Without a runtime only the built-in names are known.
    private static string[] Names => EngineRuntime.CurrentOrNull?.LayerNames ?? BuiltIn;

    internal static string[] NewNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public static void SetName(int layer, string name) => EngineRuntime.Current.LayerNames[layer] = name;
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
