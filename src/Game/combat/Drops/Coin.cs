using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A coin or crystal pickup; free for re-use while its object is inactive.</summary>
public class Coin : Component
{
    public CurrencyType CurrencyType = CurrencyType.Coins;
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public bool CanBeCollect = true;
    public MeshRenderer? Renderer;
    public Tween? JumpSequence;
}
