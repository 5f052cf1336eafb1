using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>Named UI sprites (the names the static data uses); the content sets the lookup at start-up.</summary>
public static class UiSprites
{
    public static Func<string, Sprite?>? Lookup;

    public static Sprite? Get(string? name) => string.IsNullOrEmpty(name) || Lookup == null ? null : Lookup(name);
}
