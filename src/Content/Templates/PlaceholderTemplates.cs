using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates;

/// <summary>
/// Templates named by the static data that no subsystem has built yet get an empty stand-in, so the data loads
/// without gaps. A real template registered at the same address replaces it.
/// </summary>
public static class PlaceholderTemplates
{
    public static IEnumerable<string> Addresses()
    {
        foreach (var id in Enum.GetValues<WindowId>())
            if (id != WindowId.None) yield return "Windows/" + id;
        yield return "Stations/StationZombies";
        yield return "Stations/StationBoss";
        yield return "UI/LootBoxItem";
    }

    public static void Register()
    {
        foreach (var address in Addresses())
        {
            if (EngineRuntime.Templates.TryGet(address, out _)) continue;
            string name = address;
            EngineRuntime.Templates.Register(address, () => new GameObject(name));
        }
    }
}
