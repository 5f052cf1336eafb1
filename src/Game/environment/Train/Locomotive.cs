/*
 * Holds the transforms for the locomotive's front and end points.
 */
using Quelvar.Engine;

namespace CodeBase.Env;

public class Locomotive : Component
{
    public Transform? FrontPoint;
    public Transform? EndPoint;
}
