/*
 * Base class of the spawners, giving them one public activation flag.
 */
using Quelvar.Engine;

namespace CodeBase.Env;

public class ActivatableObject : Component
{
    public bool IsActivated;
}
