using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Marks a piece of the scrolling ground; a corpse that lands on one is parented to it and rides away with it.</summary>
public class GroundPart : Component
{
}
