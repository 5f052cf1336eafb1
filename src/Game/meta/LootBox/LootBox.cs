using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>A station's loot box in the world.</summary>
public class LootBox : Component
{
    public Animator? Animator;
    public Camera? RenderCamera;
    public List<GameObject> _effectsList = new();

    public void ActiveEffects(bool active)
    {
        foreach (var effect in _effectsList)
            if (effect != null) effect.SetActive(active);
    }
}
