/*
 * Gives Security the hard hat renderer whose material it colours.
 */
using Quelvar.Engine;

namespace CodeBase.Env;

public class SecurityGfxRefs : Component
{
    public MeshRenderer? HardHatModel;
}
