using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>A station's loot box in the world.</summary>
public class LootBox : Component
{
}
