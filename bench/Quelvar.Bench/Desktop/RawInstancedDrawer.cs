/*
 * Replays one captured frame many times, so that only drawing is timed. Capture does the
 * preparation: it sorts the frame's items into groups and a transparent list, uploads meshes not
 * yet seen, fills one instance array, bakes the small groups and sets the light, camera and fog
 * uniforms. DrawFrame then reads only that stored state, drawing opaque groups first and
 * transparent items after, and can be repeated until the next Capture replaces it. Uploaded meshes
 * and shaders outlive a capture and are reused by the next. Capture and DrawFrame make raylib
 * calls, so both belong on the thread that owns the graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// The fair baseline: a captured frame's opaque items drawn by plain raylib the way the engine draws them, with the
/// same instanced GLSL and the same instancing (items that share a mesh, shader and emission in one instanced call,
/// each instance its matrix and colour, one vertex buffer uploaded per frame, boxes of every size as one shared unit
/// box, faces of one colour drawn flat-coloured from the same copies the engine uploads for them, the instances of
/// small meshes moved into the world on the CPU, at capture, and drawn as plain triangles without those facing away), and the transparent items one DrawMesh
/// each with the same non-instanced GLSL, in the engine's drawing order (sorted once, at capture) and handed to the
/// rasteriser in the same parts (a large group in several calls). No UI, no simulation, no culling or sorting work per frame.
/// </summary>
internal sealed unsafe class RawInstancedDrawer : IDisposable
{
    /// <summary>
    /// The layout is sequential because the array is copied to the vertex buffer as raw bytes and
    /// DrawInstanced addresses it by fixed offsets: the matrix at 0, the colour at 64. A new or
    /// reordered field means changing Stride and those offsets too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 World;
        public Vector4 Color;
    }

    /// <summary>
    /// Opaque items that one set of uniforms can draw: same mesh, same lighting, same emission.
    /// Whatever differs between them sits in their Instance.
    /// </summary>
    private sealed class Group
    {
        public GpuMesh Mesh = null!;
        public bool Lit;
        /// <summary>
        /// Chooses the flat-face shaders, and is a condition for baking.
        /// </summary>
        public bool FlatFaces;
        public Vector3 Emission;
        public readonly List<Instance> Items = new();
        /// <summary>
        /// Runs parallel to Items only while Capture collects them. The later sort reorders Items
        /// and leaves this list as it was.
        /// </summary>
        public readonly List<float> Depths = new();
        /// <summary>
        /// The smallest distance along the view at which one of the instances' boxes ends. It
        /// starts at the maximum so that the first instance's value replaces it.
        /// </summary>
        public float NearestFarEnd = float.MaxValue;
        /// <summary>
        /// Index in _instances of this group's first instance, valid once the groups are sorted.
        /// </summary>
        public int First;
        /// <summary>
        /// Null means the group is drawn instanced.
        /// </summary>
        public BakedShape? Baked;
        /// <summary>
        /// Counted in vertices of _baked, not in bytes.
        /// </summary>
        public int BakedFirstVertex;
        /// <summary>Where each instance's baked indices start, and where the last one's end.</summary>
        public int[] BakedStarts = Array.Empty<int>();
    }

    /// <summary>
    /// Bytes in one Instance: 16 matrix floats and 4 colour floats, 20 x 4 = 80.
    /// </summary>
    private const int Stride = 80;
    /// <summary>
    /// OpenGL's GL_FLOAT, the component type given for vertex attributes.
    /// </summary>
    private const int GlFloat = 0x1406;
    private readonly Dictionary<Engine.Mesh, GpuMesh> _meshes = new();
    /// <summary>
    /// Holds the copies for meshes with flat faces. Where no such copy can be planned, the entry is
    /// the same GpuMesh that _meshes holds.
    /// </summary>
    private readonly Dictionary<Engine.Mesh, GpuMesh> _untextured = new();
    /// <summary>
    /// Filled at upload, by both MeshOf and UntexturedOf, so that BakeSmallGroups can look a shape
    /// up by the uploaded mesh. A null value marks a mesh with no shape to bake.
    /// </summary>
    private readonly Dictionary<GpuMesh, BakedShape?> _bakedShapes = new();
    private BakedVertex[] _baked = Array.Empty<BakedVertex>();
    /// <summary>
    /// Sixteen bits reach only 65,536 vertices, so the indices count from the start of their chunk
    /// and not from the start of _baked.
    /// </summary>
    private ushort[] _bakedIndices = Array.Empty<ushort>();
    private Shader _litBaked, _unlitBaked;
    private int _litBakedMvp, _unlitBakedMvp, _litBakedEmission, _unlitBakedEmission;
    /// <summary>
    /// Worked out once per mesh and kept across captures, so a mesh whose geometry changes later
    /// keeps its first answer.
    /// </summary>
    private readonly Dictionary<Engine.Mesh, (bool Box, Matrix4x4 Placement, bool FlatFaces)> _shapes = new();
    private readonly Engine.Mesh _unitBox = SharedBox.Build();
    private readonly List<Group> _groups = new();
    private readonly List<DrawItem> _transparent = new();
    /// <summary>
    /// The instances of all groups back to back, in drawing order, baked groups included.
    /// </summary>
    private Instance[] _instances = Array.Empty<Instance>();
    private int _instanceCount;
    private Shader _lit, _unlit, _litFlat, _unlitFlat, _litFaces, _unlitFaces;
    private int _litMvp, _unlitMvp, _litEmission, _unlitEmission, _litFacesMvp, _unlitFacesMvp, _litFacesEmission, _unlitFacesEmission;
    private Raylib_cs.Material _litMaterial, _unlitMaterial;
    private int _flatBase, _flatEmission, _flatUnlitBase, _flatUnlitEmission;
    private bool _loaded;
    private Matrix4x4 _projection, _view;
    private Raylib_cs.Color _background;

    /// <summary>
    /// Calls made by the last DrawFrame: the instanced and baked runs, plus one for each
    /// transparent item.
    /// </summary>
    public int DrawCalls { get; private set; }
    /// <summary>Whether small meshes are baked as the engine bakes them; off draws every group instanced, to compare.</summary>
    public bool BakeSmallMeshes { get; set; } = true;

    public void Capture(RenderFrame frame)
    {
        Load();
        _groups.Clear();
        _transparent.Clear();
        // Needed only while grouping. _groups holds the same objects in a list that can be sorted.
        var index = new Dictionary<(Engine.Mesh, bool, Vector3), Group>();
        var eye = frame.Camera.Position;
        // The camera looks along its own +Z, so depths measured on this axis are positive in front
        // of the eye.
        var forward = Vector3.Transform(Vector3.UnitZ, frame.Camera.Rotation);
        foreach (var item in frame.Opaque)
        {
            if (item.Mesh == null || item.Material == null || item.Mesh.TriangleCount == 0) continue;
            // Transparent items found in the opaque list are drawn before those of
            // frame.Transparent, which are appended further down.
            if (item.Material.IsTransparent) { _transparent.Add(item); continue; }
            var m = item.Material;
            bool lit = m.Shader is ShaderKind.Lit or ShaderKind.Transparent;
            var e = m.GetVector(Engine.Material.EmissionColor);
            if (!_shapes.TryGetValue(item.Mesh, out var shape))
            {
                bool isBox = SharedBox.TryPlace(item.Mesh, out var placement);
                _shapes[item.Mesh] = shape = (isBox, placement, MeshLayout.HasFlatFaces(item.Mesh));
            }
            // Boxes of different sizes all become the unit box here, so they share a key and can
            // fall into one group.
            var mesh = shape.Box ? _unitBox : item.Mesh;
            // System.Numerics applies the left matrix first: the placement shapes the unit box
            // into this mesh's box, then the item's own matrix moves it into the world.
            var world = shape.Box ? shape.Placement * item.World : item.World;
            // Emission is a uniform set once per group, so it has to be part of the key. The base
            // colour travels with the instance and is left out.
            var key = (mesh, lit, new Vector3(e.X, e.Y, e.Z));
            if (!index.TryGetValue(key, out var group))
            {
                group = new Group { Mesh = shape.Box ? MeshOf(mesh) : UntexturedOf(mesh, shape.FlatFaces), Lit = lit, FlatFaces = shape.Box || shape.FlatFaces, Emission = key.Item3 };
                index[key] = group;
                _groups.Add(group);
            }
            group.Items.Add(new Instance { World = world, Color = m.GetVector(Engine.Material.BaseColor) * item.Tint.ToVector4() });
            // The engine's drawing order: each group's instances nearest first, the groups by their nearest far end.
            var box = mesh.Bounds.Transformed(world);
            // Signed distance of the box's centre from the eye along the view direction, not the
            // straight-line distance.
            float depth = Vector3.Dot(box.Center - eye, forward);
            group.Depths.Add(depth);
            // The extents projected on the view axis give half the box's length along it. A centre
            // 10 ahead with a half length of 1 ends at 11, and the group keeps the least such
            // value.
            group.NearestFarEnd = MathF.Min(group.NearestFarEnd, depth + Vector3.Dot(box.Extents, Vector3.Abs(forward)));
        }
        foreach (var g in _groups)
        {
            var items = g.Items.ToArray();
            // Sorts a copy of the depths and carries the items along with it. The sort isn't
            // stable, so instances at equal depth may come out in any order.
            Array.Sort(g.Depths.ToArray(), items);
            g.Items.Clear();
            g.Items.AddRange(items);
        }
        // Has to come before the instance array is filled, since First and the order within
        // _instances follow the order of _groups.
        _groups.Sort((a, b) => a.NearestFarEnd.CompareTo(b.NearestFarEnd));
        foreach (var item in frame.Transparent)
            if (item.Mesh != null && item.Material != null && item.Mesh.TriangleCount > 0) _transparent.Add(item);
        // Uploads these meshes now, because DrawOne reads _meshes directly and would throw on a
        // missing entry.
        foreach (var item in _transparent) MeshOf(item.Mesh);

        _instanceCount = 0;
        foreach (var g in _groups) _instanceCount += g.Items.Count;
        _instances = new Instance[_instanceCount];
        int at = 0;
        foreach (var g in _groups)
        {
            // With groups of 3 and 2 instances, First is 0 for one and 3 for the other, and the
            // array holds 5.
            g.First = at;
            foreach (var i in g.Items) _instances[at++] = i;
        }
        // An orthographic view has no single eye point from which to judge the facing of a
        // triangle, so it passes null. This step reads the sorted Items, so it follows the
        // sorting.
        BakeSmallGroups(frame.Camera.Orthographic ? null : eye);

        _projection = GlSpace.Projection(frame.Camera.Projection);
        _view = GlSpace.View(frame.Camera.View);
        var bg = frame.Camera.Background;
        _background = new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, (byte)255);
        // Normalising a zero vector would give NaN, so a frame without a light direction is lit
        // from straight above.
        var lightDir = frame.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(frame.LightDirection) : -Vector3.UnitY;
        var lightColor = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B) * frame.LightIntensity;
        var ambient = new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B);
        var fogColor = new Vector3(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B);
        // Start, end and an on/off switch in one vector: fog from 20 to 80 gives (20, 80, 1), or
        // (20, 80, 0) when it is off.
        var fog = new Vector3(frame.FogStart, frame.FogEnd, frame.Fog ? 1 : 0);
        // Uniform values stay with their shader program, so setting them here serves every
        // DrawFrame until the next Capture. Each program needs its own copy.
        foreach (var s in new[] { _lit, _unlit, _litFlat, _unlitFlat, _litFaces, _unlitFaces, _litBaked, _unlitBaked })
        {
            Set(s, "lightDir", lightDir); Set(s, "lightColor", lightColor); Set(s, "ambientColor", ambient);
            Set(s, "viewPos", frame.Camera.Position); Set(s, "viewForward", forward);
            Set(s, "fogColor", fogColor); Set(s, "fogParams", fog); Set(s, "texParams", new Vector3(1, 1, 0));
        }
    }

    /// <summary>The copy the engine draws untextured: a mesh of one-coloured faces with its triangles ending on their colours' corners.</summary>
    private GpuMesh UntexturedOf(Engine.Mesh mesh, bool flatFaces)
    {
        // A mesh without flat faces has no separate copy and uses the ordinary upload.
        if (!flatFaces) return MeshOf(mesh);
        if (_untextured.TryGetValue(mesh, out var gpu)) return gpu;
        var plan = MeshLayout.PlanFacesByLastCorner(mesh);
        if (plan is { } p)
        {
            var data = MeshLayout.Build(mesh, p);
            gpu = GpuMesh.Upload(p, data);
            _bakedShapes[gpu] = BakedShape.Of(p, data);
        }
        else gpu = MeshOf(mesh);
        // The fallback is stored as well, so a mesh that can't be planned isn't planned again at
        // each capture.
        _untextured[mesh] = gpu;
        return gpu;
    }

    /// <summary>As the engine does: the instances of small meshes moved into the world, to be drawn as plain triangles.</summary>
    private void BakeSmallGroups(Vector3? eye)
    {
        // Works in two passes: the first decides which groups to bake and adds up the room they
        // need, the second writes them into arrays of that size.
        int vertices = 0, indices = 0;
        foreach (var g in _groups)
        {
            // The baked shaders exist only in a flat-face form, so other groups stay instanced.
            // BakeSmallMeshes is read here, so a change to it takes effect at the next Capture.
            g.Baked = g.FlatFaces && BakeSmallMeshes ? _bakedShapes.GetValueOrDefault(g.Mesh) : null;
            if (g.Baked != null && !g.Baked.WorthBaking(g.Items.Count)) g.Baked = null;
            if (g.Baked == null) continue;
            g.BakedFirstVertex = vertices;
            // Ten instances of a shape with 8 vertices and 36 indices reserve 80 vertices and 360
            // indices, and the next baked group starts at vertex 80.
            vertices += g.Items.Count * g.Baked.VertexCount;
            indices += g.Items.Count * g.Baked.IndexCount;
        }
        _baked = new BakedVertex[vertices];
        // Sized for the most that can be written. Write returns how many indices it really used,
        // which may be fewer when triangles facing away are left out.
        var all = new ushort[indices];
        int written = 0;
        foreach (var g in _groups)
        {
            if (g.Baked is not { } shape) continue;
            // One entry more than there are instances, so that instance i always has its range
            // from entry i to entry i + 1.
            g.BakedStarts = new int[g.Items.Count + 1];
            for (int i = 0; i < g.Items.Count; i++)
            {
                g.BakedStarts[i] = written;
                var instance = new InstanceData { World = g.Items[i].World, Color = g.Items[i].Color };
                // The vertices go to a fixed slot for each instance, the indices directly after
                // those already written. The base vertex restarts with each chunk: with 8 vertices
                // and 100 instances per chunk, instance 205 gets 5 x 8 = 40.
                written += shape.Write(instance, _baked.AsSpan(g.BakedFirstVertex + i * shape.VertexCount, shape.VertexCount),
                    all.AsSpan(written, shape.IndexCount), i % shape.InstancesPerChunk * shape.VertexCount, eye);
            }
            g.BakedStarts[g.Items.Count] = written;
        }
        // Cuts off the room that was reserved but not used, so it isn't uploaded each frame.
        _bakedIndices = all[..written];
    }

    private GpuMesh MeshOf(Engine.Mesh mesh)
    {
        // One upload per mesh, kept across captures until Dispose.
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        var plan = MeshLayout.Plan(mesh);
        // A plan without vertices has nothing to build, so the upload gets null data.
        var data = plan.VertexCount > 0 ? MeshLayout.Build(mesh, plan) : null;
        _meshes[mesh] = gpu = GpuMesh.Upload(plan, data);
        _bakedShapes[gpu] = BakedShape.Of(plan, data);
        return gpu;
    }

    private void Load()
    {
        // Runs its body once, at the first Capture, so constructing the drawer needs no graphics
        // context for the shaders.
        if (_loaded) return;
        _loaded = true;
        _lit = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: true, lit: true, textured: false), ShaderSource.Fragment(textured: false));
        _unlit = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: true, lit: false, textured: false), ShaderSource.Fragment(textured: false));
        _litMvp = RL.GetShaderLocation(_lit, "mvp");
        _unlitMvp = RL.GetShaderLocation(_unlit, "mvp");
        _litEmission = RL.GetShaderLocation(_lit, "emissionColor");
        _unlitEmission = RL.GetShaderLocation(_unlit, "emissionColor");
        _litFaces = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: true, lit: true, textured: false, flatFaces: true), ShaderSource.Fragment(textured: false, flatFaces: true));
        _unlitFaces = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: true, lit: false, textured: false, flatFaces: true), ShaderSource.Fragment(textured: false, flatFaces: true));
        _litFacesMvp = RL.GetShaderLocation(_litFaces, "mvp");
        _unlitFacesMvp = RL.GetShaderLocation(_unlitFaces, "mvp");
        _litFacesEmission = RL.GetShaderLocation(_litFaces, "emissionColor");
        _unlitFacesEmission = RL.GetShaderLocation(_unlitFaces, "emissionColor");
        // Without instancing, for the transparent items: colour and emission are uniforms that
        // DrawOne sets before each draw.
        _litFlat = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: false, lit: true, textured: false), ShaderSource.Fragment(textured: false));
        _unlitFlat = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: false, lit: false, textured: false), ShaderSource.Fragment(textured: false));
        _flatBase = RL.GetShaderLocation(_litFlat, "baseColor");
        _flatEmission = RL.GetShaderLocation(_litFlat, "emissionColor");
        _flatUnlitBase = RL.GetShaderLocation(_unlitFlat, "baseColor");
        _flatUnlitEmission = RL.GetShaderLocation(_unlitFlat, "emissionColor");
        _litBaked = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: false, lit: true, textured: false, flatFaces: true), ShaderSource.Fragment(textured: false, flatFaces: true));
        _unlitBaked = RL.LoadShaderFromMemory(ShaderSource.Vertex(instanced: false, lit: false, textured: false, flatFaces: true), ShaderSource.Fragment(textured: false, flatFaces: true));
        _litBakedMvp = RL.GetShaderLocation(_litBaked, "mvp");
        _unlitBakedMvp = RL.GetShaderLocation(_unlitBaked, "mvp");
        _litBakedEmission = RL.GetShaderLocation(_litBaked, "emissionColor");
        _unlitBakedEmission = RL.GetShaderLocation(_unlitBaked, "emissionColor");
        // Baked vertices already carry their world position and final colour, so the uniforms that
        // would apply them again are set to white and identity once and stay so.
        foreach (var s in new[] { _litBaked, _unlitBaked })
        {
            var white = Vector4.One;
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "baseColor"), white, ShaderUniformDataType.Vec4);
            RL.SetShaderValueMatrix(s, RL.GetShaderLocation(s, "matModel"), Matrix4x4.Identity);
            RL.SetShaderValueMatrix(s, RL.GetShaderLocation(s, "matNormal"), Matrix4x4.Identity);
        }
        _litMaterial = RL.LoadMaterialDefault();
        // DrawMesh takes its shader from the material, so this ties the non-instanced shaders to
        // DrawOne.
        _litMaterial.Shader = _litFlat;
        _unlitMaterial = RL.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlitFlat;
    }

    private static void Set(Shader shader, string name, Vector3 v)
    {
        // The location is -1 when a program has no such active uniform. Skipping those lets
        // Capture send the same list to all the shaders.
        int loc = RL.GetShaderLocation(shader, name);
        if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void DrawFrame()
    {
        RawScene.Begin(_background, _projection, _view);
        // Opaque surfaces replace what is behind them and need no blending. The transparent ones
        // blend, and are kept from writing depth so that one doesn't hide another drawn later
        // behind it.
        Rlgl.DisableColorBlend();
        DrawCalls = DrawInstanced() + _transparent.Count;
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawOne(item);
        // Restored for what follows: with the mask off, opaque surfaces would write no depth and a
        // depth clear would have no effect.
        Rlgl.EnableDepthMask();
        RawScene.End();
    }

    private int DrawInstanced()
    {
        if (_instanceCount == 0) return 0;
        uint buffer;
        // Created and released within the frame, so the cost of the upload is part of what is
        // timed.
        fixed (Instance* data = _instances) buffer = Rlgl.LoadVertexBuffer(data, _instanceCount * Stride, false);
        // The same for all groups, as the world transform comes from the instance or is already in
        // the baked vertices.
        var viewProjection = Raymath.MatrixMultiply(_view, _projection);
        uint bakedArray = 0, bakedVertices = 0, bakedIndices = 0;
        if (_baked.Length > 0)
        {
            bakedArray = Rlgl.LoadVertexArray();
            // The vertex array records the index buffer bound while it is active, so it must be
            // enabled before the indices are loaded. That binding then returns each time the array
            // is enabled.
            Rlgl.EnableVertexArray(bakedArray);
            fixed (BakedVertex* v = _baked) bakedVertices = Rlgl.LoadVertexBuffer(v, _baked.Length * BakedVertex.Stride, false);
            fixed (ushort* i = _bakedIndices) bakedIndices = Rlgl.LoadVertexBufferElement(i, _bakedIndices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        // sinceFlush counts triangles across group borders, baked and instanced alike, so many
        // small groups together still reach a flush.
        int calls = 0, sinceFlush = 0;
        // The shader variant in use: 0 to 3 are instanced, 4 and 5 baked, and -1 matches none, so
        // the first group sets its shader.
        int current = -1;
        foreach (var g in _groups)
        {
            if (g.Baked is { } shape)
            {
                // A flat-coloured mesh shader without instancing, its vertices already in the world.
                int bakedVariant = 4 | (g.Lit ? 1 : 0);
                if (current != bakedVariant)
                {
                    Rlgl.EnableShader((g.Lit ? _litBaked : _unlitBaked).Id);
                    Rlgl.SetUniformMatrix(g.Lit ? _litBakedMvp : _unlitBakedMvp, viewProjection);
                    current = bakedVariant;
                }
                // Copied to a local because the address of a field in a heap object can't be taken
                // without pinning it.
                var bakedEmission = g.Emission;
                int bakedEmissionAt = g.Lit ? _litBakedEmission : _unlitBakedEmission;
                if (bakedEmissionAt >= 0) Rlgl.SetUniform(bakedEmissionAt, &bakedEmission, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.EnableVertexArray(bakedArray);
                Rlgl.EnableVertexBuffer(bakedVertices);
                int perChunk = shape.InstancesPerChunk;
                for (int done = 0; done < g.Items.Count;)
                {
                    int run = InstancedPass.BakedInstancesBeforeFlush(sinceFlush, g.BakedStarts.AsSpan(done));
                    int chunk = done / perChunk;
                    // A run may not cross a chunk border, because its indices count from one
                    // chunk's first vertex. With 100 per chunk and 90 done, a run of 30 is cut to
                    // 10 and the loop goes on in the next chunk.
                    run = Math.Min(run, (chunk + 1) * perChunk - done);
                    // Points at the chunk's first vertex, not at instance done. With
                    // BakedFirstVertex 80, 100 instances of 8 vertices per chunk and chunk 1, that
                    // is vertex 880, times the vertex stride.
                    int offset = (g.BakedFirstVertex + chunk * perChunk * shape.VertexCount) * BakedVertex.Stride;
                    Rlgl.SetVertexAttribute(0, 3, GlFloat, false, BakedVertex.Stride, offset);
                    Rlgl.SetVertexAttribute(2, 3, GlFloat, false, BakedVertex.Stride, offset + BakedVertex.NormalOffset);
                    Rlgl.SetVertexAttribute(3, 4, GlFloat, false, BakedVertex.Stride, offset + BakedVertex.ColorOffset);
                    // Location 1 is left out because baked vertices supply nothing for it here.
                    for (uint a = 0; a < 4; a++) if (a != 1) Rlgl.EnableVertexAttribute(a);
                    int first = g.BakedStarts[done], end = g.BakedStarts[done + run];
                    // If all the triangles of a run were left out at baking, its range is empty:
                    // no call is made or counted, yet the loop still moves past those instances.
                    if (end > first)
                    {
                        // The start is counted in indices, not bytes, and the null pointer means
                        // the bound index buffer is read.
                        Rlgl.DrawVertexArrayElements(first, end - first, null);
                        calls++;
                    }
                    done += run;
                    // Three indices to a triangle, so only triangles that survived baking count
                    // towards the flush.
                    sinceFlush += (end - first) / 3;
                    if (sinceFlush >= InstancedPass.TrianglesPerFlush)
                    {
                        GlFlush.Flush();
                        sinceFlush = 0;
                    }
                }
                continue;
            }
            // Bit 0 is lighting and bit 1 flat faces, so a lit group with flat faces is variant 3.
            int variant = (g.Lit ? 1 : 0) | (g.FlatFaces ? 2 : 0);
            var shader = variant switch { 0 => _unlit, 1 => _lit, 2 => _unlitFaces, _ => _litFaces };
            if (current != variant)
            {
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(variant switch { 0 => _unlitMvp, 1 => _litMvp, 2 => _unlitFacesMvp, _ => _litFacesMvp }, viewProjection);
                current = variant;
            }
            var emission = g.Emission;
            int emissionAt = variant switch { 0 => _unlitEmission, 1 => _litEmission, 2 => _unlitFacesEmission, _ => _litFacesEmission };
            if (emissionAt >= 0) Rlgl.SetUniform(emissionAt, &emission, (int)ShaderUniformDataType.Vec3, 1);
            if (!Rlgl.EnableVertexArray(g.Mesh.Native.VaoId)) continue;
            // Attribute pointers refer to the buffer bound when they are set, so this has to
            // precede the Attribute calls.
            Rlgl.EnableVertexBuffer(buffer);
            int trianglesEach = (g.Mesh.IndexCount > 0 ? g.Mesh.IndexCount : g.Mesh.Native.VertexCount) / 3;
            for (int done = 0; done < g.Items.Count;)
            {
                int run = InstancedPass.InstancesBeforeFlush(sinceFlush, trianglesEach, g.Items.Count - done);
                // Each run moves the pointers to its own first instance. With First 3 and 2 done,
                // the offset is 5 x 80 = 400: matrix rows at 400, 416, 432 and 448, colour at 464.
                int offset = (g.First + done) * Stride;
                for (uint c = 0; c < 4; c++) Attribute(10 + c, offset + (int)c * 16);
                Attribute(14, offset + 64);
                if (g.Mesh.IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, g.Mesh.IndexCount, null, run);
                else Rlgl.DrawVertexArrayInstanced(0, g.Mesh.Native.VertexCount, run);
                calls++;
                done += run;
                sinceFlush += run * trianglesEach;
                if (sinceFlush >= InstancedPass.TrianglesPerFlush)
                {
                    GlFlush.Flush();
                    sinceFlush = 0;
                }
            }
            // The enabled state is stored in the mesh's vertex array, which outlives this frame's
            // buffer, so it is switched off before the buffer goes.
            for (uint c = 0; c < 5; c++) Rlgl.DisableVertexAttribute(10 + c);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.UnloadVertexBuffer(buffer);
        // Zero means nothing was baked and there is nothing to release.
        if (bakedArray != 0)
        {
            Rlgl.UnloadVertexBuffer(bakedVertices);
            Rlgl.UnloadVertexBuffer(bakedIndices);
            Rlgl.UnloadVertexArray(bakedArray);
        }
        return calls;
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        // A divisor of 1 advances the attribute once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void DrawOne(DrawItem item)
    {
        var m = item.Material;
        bool lit = m.Shader is ShaderKind.Lit or ShaderKind.Transparent;
        var shader = lit ? _litFlat : _unlitFlat;
        var color = m.GetVector(Engine.Material.BaseColor) * item.Tint.ToVector4();
        var e4 = m.GetVector(Engine.Material.EmissionColor);
        var e = new Vector3(e4.X, e4.Y, e4.Z);
        RL.SetShaderValue(shader, lit ? _flatBase : _flatUnlitBase, color, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, lit ? _flatEmission : _flatUnlitEmission, e, ShaderUniformDataType.Vec3);
        // System.Numerics keeps the translation in the fourth row and raylib in the fourth column,
        // hence the transpose. The lookup relies on Capture having uploaded the mesh.
        RL.DrawMesh(_meshes[item.Mesh].Native, lit ? _litMaterial : _unlitMaterial, Matrix4x4.Transpose(item.World));
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        foreach (var (mesh, gpu) in _untextured) if (!_meshes.ContainsKey(mesh)) gpu.Dispose();
        _meshes.Clear();
        _untextured.Clear();
        // Without a Capture no shader or material was loaded, so there is nothing more to release.
        if (!_loaded) return;
        RL.UnloadShader(_lit);
        RL.UnloadShader(_unlit);
        RL.UnloadShader(_litFaces);
        RL.UnloadShader(_unlitFaces);
        RL.UnloadShader(_litBaked);
        RL.UnloadShader(_unlitBaked);
        // raylib's UnloadMaterial also unloads the material's shader, which is why _litFlat and
        // _unlitFlat aren't unloaded separately above.
        RL.UnloadMaterial(_litMaterial);
        RL.UnloadMaterial(_unlitMaterial);
    }
}
