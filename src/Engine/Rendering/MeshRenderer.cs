namespace Quelvar.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Component
{
    private Material? _instance;
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            Registry?.OnMeshChanged(this);
        }
    }

    /// <summary>The registry drawing this renderer while it is enabled.</summary>
    internal RenderRegistry? Registry;
    internal int RegistryIndex = -1;
    public Material? SharedMaterial { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>
    /// Below this share of the screen's height (its bounding sphere, seen by a perspective camera) the renderer is not
    /// drawn: small details vanish where they would be a few pixels. 0 draws it at any size.
    /// </summary>
    public float MinScreenHeight { get; set; }
    /// <summary>
    /// Drawn in place of <see cref="Mesh"/> below <see cref="LowDetailBelow"/> (a share of the screen's height, measured
    /// as <see cref="MinScreenHeight"/> is, so it holds at any window size): a simpler picture of the same thing for
    /// where the difference is under a pixel. Culling still goes by <see cref="Mesh"/>'s bounds.
    /// </summary>
    public Mesh? LowDetailMesh { get; set; }
    public float LowDetailBelow { get; set; }
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Shown when enabled and its object is active; the renderer's own switch.</summary>
    public bool Visible => IsActiveAndEnabled && Mesh != null && SharedMaterial != null;

    /// <summary>This renderer's own copy of its material, made on first access (changes no other renderer).</summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial == null) return null;
            if (_instance == null || !ReferenceEquals(_instance, SharedMaterial))
            {
                _instance = SharedMaterial.Clone();
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set { SharedMaterial = value; _instance = value; }
    }

    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    protected internal override void OnEnable() => GameObject.Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Rendering.Remove(this);
}
