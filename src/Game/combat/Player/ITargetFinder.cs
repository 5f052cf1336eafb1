/*
 * Lets a component read the current look target without knowing how it is chosen; null means there
 * is none.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

public interface ITargetFinder
{
    Transform? LookTarget { get; }
}
