using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Authoring aid: puts the barricade found among its children at <see cref="Point"/>'s local placement.</summary>
public class BarricadeInstaller : Component
{
    public Transform? Point;

    public void Install()
    {
        var barricade = GetComponentInChildren<Barricade>(includeInactive: true);
        if (barricade == null || Point == null) return;
        barricade.Transform.SetLocalPositionAndRotation(Point.LocalPosition, Point.LocalRotation);
    }
}
