using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>Named UI sprites (the names the static data uses); the content sets the run's lookup at start-up.</summary>
public static class UiSprites
{
    private sealed class Slot
    {
        public Func<string, Sprite?>? Lookup;
    }

    public static Func<string, Sprite?>? Lookup
    {
        get => EngineRuntime.CurrentOrNull?.RunState<Slot>().Lookup;
        set => EngineRuntime.Current.RunState<Slot>().Lookup = value;
    }

    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var lookup = Lookup;
        return lookup == null ? null : lookup(name);
    }
}
