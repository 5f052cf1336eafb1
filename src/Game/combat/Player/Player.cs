using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The player character's root.</summary>
public class Player : Component
{
    public Health? Health;
    /// <summary>Points on the player that enemies run to.</summary>
    public Transform[] Targets = Array.Empty<Transform>();
}
