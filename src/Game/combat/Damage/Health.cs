/*
 * Restore refills Current to Max before raising HealthRestored, so handlers read the full value.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

public class Health : Component
{
    public float Max = 100;
    public float Current = 100;
    public event Action? HealthRestored;

    public void Restore()
    {
        Current = Max;
        HealthRestored?.Invoke();
    }
}
