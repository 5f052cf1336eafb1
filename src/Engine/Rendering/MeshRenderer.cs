using System.Numerics;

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
    /// <summary>
    /// A renderer on a child whose mesh <see cref="LowDetailMesh"/> draws too, as it rests against this one (see
    /// <see cref="FoldIntoLowDetail"/>); the low-detail mesh stands in only while it rests there.
    /// </summary>
    public MeshRenderer? LowDetailFolds { get; private set; }
    /// <summary>Where <see cref="LowDetailFolds"/>' object rests in this renderer's object, unturned and unscaled.</summary>
    public Vector3 FoldedRestPosition { get; private set; }
    /// <summary>The renderer whose <see cref="LowDetailMesh"/> draws this one while it stands in; this one is then left out.</summary>
    public MeshRenderer? FoldedInto { get; private set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Makes <see cref="LowDetailMesh"/> stand in for <paramref name="part"/> (a child renderer) too: below
    /// <see cref="LowDetailBelow"/>, while the child rests at <paramref name="restLocalPosition"/> unturned and
    /// unscaled, drawn with this renderer's opaque material, this renderer draws its low-detail mesh, which holds the
    /// child's shape there, and the child is left out. Anywhere else both draw their own meshes.
    /// </summary>
    public void FoldIntoLowDetail(MeshRenderer part, Vector3 restLocalPosition)
    {
        LowDetailFolds = part;
        FoldedRestPosition = restLocalPosition;
        part.FoldedInto = this;
    }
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
