using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree. Components hold templates (never live objects) where a
/// prefab would be referenced. Instantiating runs the recipe, places the root, then wakes the new components.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string address, Func<GameObject> build)
    {
        Address = address;
        _build = build;
    }

    public string Address { get; }

    /// <summary>Builds the tree; placement matches the engine's four instantiate forms.</summary>
    public GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var lifecycle = EngineRuntime.Current.Lifecycle;
        lifecycle.BeginConstruction();
        GameObject root;
        try
        {
            root = _build();
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally { lifecycle.EndConstruction(); }
        return root;
    }

    public override string ToString() => $"Template({Address})";
}

/// <summary>Templates by address, filled by the content assembly at start-up.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string address, Func<GameObject> build)
    {
        var template = new Template(address, build);
        _templates[address] = template;
        return template;
    }

    public Template Register(Template template) => _templates[template.Address] = template;
    public bool TryGet(string address, out Template template) => _templates.TryGetValue(address, out template!);
    public Template? Get(string address) => _templates.GetValueOrDefault(address);
    public IEnumerable<string> Addresses => _templates.Keys;
}
