using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Morphs a renderer's mesh towards a sphere: <see cref="Amount"/> 0 shows the original mesh, 1 a sphere of the
/// mesh's bounding radius about its bounds centre. The original mesh is kept and put back at 0 and on destroy.
/// </summary>
public sealed class MeshInflater : Component
{
    private MeshRenderer? _renderer;
    private Mesh? _original;
    private Mesh? _morph;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector3 _center;
    private float _radius;
    private float _amount;

    /// <summary>The renderer morphed: the one on this object, else the first in its children, unless set.</summary>
    public MeshRenderer? Renderer
    {
        get => _renderer ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);
        set
        {
            Restore();
            _renderer = value;
            Apply();
        }
    }

    public float Amount
    {
        get => _amount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _amount) return;
            _amount = value;
            Apply();
        }
    }

    public Mesh? OriginalMesh => _original ?? Renderer?.Mesh;

    private void Apply()
    {
        var r = Renderer;
        if (r == null) return;
        if (_amount <= 0) { Restore(); return; }
        if (_original == null || (r.Mesh != _morph && r.Mesh != _original))
        {
            if (r.Mesh == null) return;
            Prepare(r.Mesh);
        }
        var src = _original!.Vertices;
        var srcNormals = _original.Normals;
        for (int i = 0; i < src.Length; i++)
        {
            var d = src[i] - _center;
            var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            _vertices[i] = Vector3.Lerp(src[i], _center + dir * _radius, _amount);
            var n = Vector3.Lerp(i < srcNormals.Length ? srcNormals[i] : dir, dir, _amount);
            _normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : dir;
        }
        _morph!.SetData(_vertices, _normals, _original.Indices, _original.Uvs, _original.Colors);
        r.Mesh = _morph;
    }

    private void Prepare(Mesh original)
    {
        _original = original;
        _center = original.Bounds.Center;
        _radius = 0;
        foreach (var v in original.Vertices) _radius = MathF.Max(_radius, Vector3.Distance(v, _center));
        _vertices = new Vector3[original.Vertices.Length];
        _normals = new Vector3[original.Vertices.Length];
        _morph = new Mesh(original.Name + " (Inflated)", _vertices, _normals, original.Indices, original.Uvs, original.Colors);
    }

    private void Restore()
    {
        if (_renderer != null && _original != null && _renderer.Mesh == _morph) _renderer.Mesh = _original;
    }

    protected internal override void OnDestroy() => Restore();
}
