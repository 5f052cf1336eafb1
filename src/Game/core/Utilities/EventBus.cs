namespace CodeBase.Utilities;

public static class EventBus
{
    public static bool WordlUIEnabled;
    public static Action? OnProgressLoaded;
    public static Action? OnSceneLoaded;

    internal static void Reset()
    {
        WordlUIEnabled = false;
        OnProgressLoaded = null;
        OnSceneLoaded = null;
    }
}
