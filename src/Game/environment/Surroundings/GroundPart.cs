using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// One tile of the scrolling ground: its two joints along the chain. A corpse that lands on a tile is parented to it
/// and rides away with it.
/// </summary>
/// <remarks>
/// <see cref="StartPos"/> is the joint that meets the previous tile of the chain, <see cref="EndPos"/> the one that
/// meets the next; a recycled tile is placed by these joints, so their order follows the chain, not the tile's axes.
/// </remarks>
public class GroundPart : Component
{
    public Transform? StartPos;
    public Transform? EndPos;
}
