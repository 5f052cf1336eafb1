/*
 * Marks the station's root object; CreateStation finds or adds this component.
 */
using Quelvar.Engine;

namespace CodeBase.Env;

public class Station : Component
{
}
