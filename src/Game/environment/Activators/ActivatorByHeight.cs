using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A height mark of the train: while the target is below it the upper floor's meshes are faded out and switched off,
/// so the top-down camera sees the player and whatever stands under the upper deck; climbing above it fades them back.
/// </summary>
public class ActivatorByHeight : Component
{
    public GameObject[] ObjectsToActivate = Array.Empty<GameObject>();
    public Transform? Target;
    public readonly List<MeshRenderer> Renderers = new();
    public float Duration = 0.2f;
    public EnemyAlphaContorller? EnemyAlphaContorller;

    private const int PruneFadesAt = 64;
    private readonly List<Tween> _fadeTweens = new();
    // Shader each renderer's own material had before it first faded; a fully shown mesh draws with it again.
    private readonly Dictionary<MeshRenderer, ShaderKind> _opaqueShaders = new();
    private bool _currentValue;

    /// <summary>Whether the marked meshes are shown (or fading in).</summary>
    public bool IsShown => _currentValue;

    /// <summary>Takes the renderers of <see cref="ObjectsToActivate"/> and hides them at once: the upper floor starts hidden.</summary>
    public void SetRenderers()
    {
        foreach (var go in ObjectsToActivate)
            if (go != null) Collect(go, Renderers);
        foreach (var renderer in Renderers)
        {
            if (renderer == null) continue;
            var material = PrepareMaterial(renderer);
            if (material != null) material.Color = material.Color with { A = 0 };
            renderer.Enabled = false;
        }
    }

    /// <summary>Adds renderers of an object (inactive children included), brought into the current state by the same fade.</summary>
    public void AddRenderers(GameObject go)
    {
        var added = new List<MeshRenderer>();
        Collect(go, added);
        foreach (var renderer in added) Fade(renderer, _currentValue);
        Renderers.AddRange(added);
    }

    public void Add(GameObject go)
    {
        var grown = new GameObject[ObjectsToActivate.Length + 1];
        Array.Copy(ObjectsToActivate, grown, ObjectsToActivate.Length);
        grown[^1] = go;
        ObjectsToActivate = grown;
        AddRenderers(go);
    }

    /// <summary>Hands an object that appeared on the upper floor (a decal, say) to every mark below it.</summary>
    public static void RegisterWithMarksBelow(GameObject go)
    {
        float y = go.Transform.Position.Y;
        foreach (var mark in FindObjectsOfType<ActivatorByHeight>())
            if (mark.Transform.Position.Y < y) mark.AddRenderers(go);
    }

    /// <summary>Fades every listed renderer towards shown (true) or hidden (false).</summary>
    public void ActivateTweens(bool value)
    {
        Renderers.RemoveAll(static r => r == null);
        foreach (var renderer in Renderers) Fade(renderer, value);
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        bool value = Target.Position.Y > Transform.Position.Y;
        if (value == _currentValue) return;
        _currentValue = value;
        foreach (var tween in _fadeTweens) Tween.KillIfActive(tween);
        _fadeTweens.Clear();
        ActivateTweens(value);
    }

    protected override void OnDestroy()
    {
        foreach (var tween in _fadeTweens) Tween.KillIfActive(tween);
        _fadeTweens.Clear();
    }

    private void Fade(MeshRenderer renderer, bool value)
    {
        var material = PrepareMaterial(renderer);
        if (material == null) return;
        if (value) renderer.Enabled = true;
        material.Shader = Transparent(material.Shader);
        var tween = material.TweenFade(value ? 1f : 0f, Duration).OnComplete(() => FadeEnded(renderer, material, value));
        // Late registrations (decals) add fades while the player stays on one floor; finished ones are forgotten.
        if (_fadeTweens.Count >= PruneFadesAt) _fadeTweens.RemoveAll(static t => !t.IsActive());
        _fadeTweens.Add(tween);
    }

    private void FadeEnded(MeshRenderer renderer, Material material, bool value)
    {
        if (renderer == null) return;
        if (!value) renderer.Enabled = false;
        else if (_opaqueShaders.TryGetValue(renderer, out var shader)) material.Shader = shader;
    }

    // Each faded renderer gets its own material, so a mesh shared with the rest of the train is not faded with it.
    private Material? PrepareMaterial(MeshRenderer renderer)
    {
        if (!_opaqueShaders.ContainsKey(renderer))
        {
            if (renderer.SharedMaterial == null) return null;
            _opaqueShaders[renderer] = renderer.SharedMaterial.Shader;
        }
        return renderer.Material;
    }

    private static ShaderKind Transparent(ShaderKind shader) => shader switch
    {
        ShaderKind.Lit => ShaderKind.Transparent,
        ShaderKind.Unlit => ShaderKind.UnlitTransparent,
        _ => shader,
    };

    private static void Collect(GameObject go, List<MeshRenderer> into)
    {
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!into.Contains(renderer)) into.Add(renderer);
    }
}
