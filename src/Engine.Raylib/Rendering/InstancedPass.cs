using System.Numerics;
using Raylib_cs;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// The GL half of the opaque pass: uploads a batch's instances in one vertex buffer and draws each group with one
/// instanced call, pointing the instance attributes of the mesh's vertex array at the group's run.
/// </summary>
internal static unsafe class InstancedPass
{
    private const int GlFloat = 0x1406;
    private const uint TransformLocation = 10;
    private const uint ColorLocation = 14;

    /// <summary>
    /// A software rasteriser starts on what it was handed only at a flush: handing the pass over in parts of about
    /// this many triangles lets its threads rasterise the first groups while this thread still sets up the rest.
    /// </summary>
    internal const int TrianglesPerFlush = 10_000;

    /// <summary>
    /// How many of a group's next instances to draw before the pass is handed over: enough to reach the next part's
    /// triangles, at least one. A group of thousands (a crowd's boxes) is thus handed over in parts too.
    /// </summary>
    public static int InstancesBeforeFlush(int trianglesSinceFlush, int trianglesEach, int instancesLeft)
    {
        int room = TrianglesPerFlush - trianglesSinceFlush;
        int run = trianglesEach > 0 ? (room + trianglesEach - 1) / trianglesEach : instancesLeft;
        return Math.Clamp(run, 1, instancesLeft);
    }

    /// <summary>
    /// The same for a baked group, whose instances each hand over only their triangles facing the eye: how many of the
    /// next instances to draw to reach the next part's triangles as handed over, at least one.
    /// <paramref name="starts"/> holds where the next instances' indices start, and where the last one's end.
    /// </summary>
    public static int BakedInstancesBeforeFlush(int trianglesSinceFlush, ReadOnlySpan<int> starts)
    {
        int room = (TrianglesPerFlush - trianglesSinceFlush) * 3, run = 1, left = starts.Length - 1;
        while (run < left && starts[run] - starts[0] < room) run++;
        return Math.Min(run, left);
    }

    /// <summary>Draws every group (a large one in several calls); returns the number of draw calls.</summary>
    public static int Draw(InstanceBatch batch, MeshShader.Variants shaders, in Matrix4x4 viewProjection, IssueTimes? times = null)
    {
        if (batch.InstanceCount == 0) return 0;
        long started = times != null ? IssueTimes.Now : 0;
        // Only the instances of groups drawn instanced are read from the buffer: the run that holds them is uploaded,
        // none when every group is baked.
        var (first, end) = InstancedRun(batch);
        uint buffer = 0;
        if (end > first)
            fixed (InstanceData* data = &batch.Instances[first])
                buffer = Rlgl.LoadVertexBuffer(data, (end - first) * InstanceData.Stride, false);
        var baked = batch.BakedVertexCount > 0 ? Baked.Load(batch) : default;
        if (times != null)
        {
            long loaded = IssueTimes.Now;
            times.Upload += loaded - started;
            started = loaded;
        }
        int calls = 0, sinceFlush = 0;
        MeshShader? current = null;
        var order = batch.Order;
        for (int k = 0; k < order.Length; k++)
        {
            if (k == 1 && batch.FarthestFirst && sinceFlush > 0)
            {
                GlFlush.Flush();
                sinceFlush = 0;
            }
            ref var group = ref batch[order[k]];
            if (group.Count == 0) continue;
            if (group.Baked != null)
            {
                int before = calls;
                calls += DrawBaked(batch, ref group, baked, shaders, viewProjection, ref current, ref sinceFlush);
                if (times != null)
                {
                    long drawn = IssueTimes.Now;
                    times.Baked += drawn - started;
                    started = drawn;
                    times.BakedCalls += calls - before;
                    times.BakedTriangles += (batch.BakedIndexStart(group.First + group.Count) - batch.BakedIndexStart(group.First)) / 3;
                }
                continue;
            }
            var gpu = GpuResources.Mesh(group.Mesh);
            if (gpu == null) continue;
            var shader = shaders[group.Lit, instanced: true, textured: group.Texture != null, flatFaces: group.FlatFaces];
            if (shader != current)
            {
                Rlgl.EnableShader(shader.Shader.Id);
                Rlgl.SetUniformMatrix(shader.MvpLocation, viewProjection);
                current = shader;
            }
            Raylib_cs.Texture2D texture = default;
            bool bottomUp = false;
            if (group.Texture != null) texture = GpuResources.Texture(group.Texture, out bottomUp);
            shader.SetGroupSurface(group.Emission, texture, group.Tiling, bottomUp);

            if (!Rlgl.EnableVertexArray(gpu.Native.VaoId)) continue;
            Rlgl.EnableVertexBuffer(buffer);
            int trianglesEach = (gpu.IndexCount > 0 ? gpu.IndexCount : gpu.Native.VertexCount) / 3;
            for (int done = 0; done < group.Count;)
            {
                int run = InstancesBeforeFlush(sinceFlush, trianglesEach, group.Count - done);
                int offset = (group.First + done - first) * InstanceData.Stride;
                for (uint c = 0; c < 4; c++) Attribute(TransformLocation + c, offset + (int)c * 16);
                Attribute(ColorLocation, offset + InstanceData.ColorOffset);
                if (gpu.IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, run);
                else Rlgl.DrawVertexArrayInstanced(0, gpu.Native.VertexCount, run);
                calls++;
                if (times != null) times.InstancedCalls++;
                done += run;
                sinceFlush += run * trianglesEach;
                if (sinceFlush >= TrianglesPerFlush)
                {
                    GlFlush.Flush();
                    sinceFlush = 0;
                }
            }
            // The mesh's vertex array must not keep pointing at this frame's buffer.
            for (uint c = 0; c < 5; c++) Rlgl.DisableVertexAttribute(TransformLocation + c);
            if (times != null)
            {
                long drawn = IssueTimes.Now;
                times.Instanced += drawn - started;
                started = drawn;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        baked.Unload();
        return calls;
    }

    /// <summary>The instances from the first to the end of the last of the groups drawn instanced (not baked); empty when there are none.</summary>
    internal static (int First, int End) InstancedRun(InstanceBatch batch)
    {
        int first = int.MaxValue, end = 0;
        for (int g = 0; g < batch.GroupCount; g++)
        {
            ref var group = ref batch[g];
            if (group.Count == 0 || group.Baked != null) continue;
            first = Math.Min(first, group.First);
            end = Math.Max(end, group.First + group.Count);
        }
        return end > 0 ? (first, end) : (0, 0);
    }

    /// <summary>This frame's baked vertices and indices and the vertex array that reads them.</summary>
    private readonly struct Baked(uint array, uint vertices, uint indices)
    {
        public readonly uint Array = array, Vertices = vertices;
        private readonly uint _indices = indices;

        public static Baked Load(InstanceBatch batch)
        {
            uint array = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(array);
            uint vertices, indices;
            fixed (BakedVertex* v = batch.BakedVertices)
                vertices = Rlgl.LoadVertexBuffer(v, batch.BakedVertexCount * BakedVertex.Stride, false);
            fixed (ushort* i = batch.BakedIndices)
                indices = Rlgl.LoadVertexBufferElement(i, batch.BakedIndexCount * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return new Baked(array, vertices, indices);
        }

        public void Unload()
        {
            if (Array == 0) return;
            Rlgl.UnloadVertexBuffer(Vertices);
            Rlgl.UnloadVertexBuffer(_indices);
            Rlgl.UnloadVertexArray(Array);
        }
    }

    /// <summary>
    /// A baked group as plain triangles, handed over in the same parts as its instances would be, each run reading
    /// its vertices from the first of its chunk.
    /// </summary>
    private static int DrawBaked(InstanceBatch batch, ref InstanceGroup group, in Baked baked, MeshShader.Variants shaders, in Matrix4x4 viewProjection,
        ref MeshShader? current, ref int sinceFlush)
    {
        var shape = group.Baked!;
        var shader = shaders[group.Lit, instanced: false, textured: false, flatFaces: group.FlatFaces];
        if (shader != current)
        {
            Rlgl.EnableShader(shader.Shader.Id);
            Rlgl.SetUniformMatrix(shader.MvpLocation, viewProjection);
            current = shader;
        }
        shader.SetBakedSurface(group.Emission);
        if (!Rlgl.EnableVertexArray(baked.Array)) return 0;
        Rlgl.EnableVertexBuffer(baked.Vertices);
        int calls = 0, perChunk = shape.InstancesPerChunk;
        var starts = batch.BakedIndexStarts.Slice(group.First, group.Count + 1);
        for (int done = 0; done < group.Count;)
        {
            int run = BakedInstancesBeforeFlush(sinceFlush, starts[done..]);
            int chunk = done / perChunk;
            run = Math.Min(run, (chunk + 1) * perChunk - done);
            int offset = (group.BakedFirstVertex + chunk * perChunk * shape.VertexCount) * BakedVertex.Stride;
            Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, BakedVertex.Stride, offset);
            Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, BakedVertex.Stride, offset + BakedVertex.NormalOffset);
            Rlgl.SetVertexAttribute(VertexColorLocation, 4, GlFloat, false, BakedVertex.Stride, offset + BakedVertex.ColorOffset);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.EnableVertexAttribute(NormalLocation);
            Rlgl.EnableVertexAttribute(VertexColorLocation);
            int first = starts[done], end = starts[done + run];
            if (end > first)
            {
                Rlgl.DrawVertexArrayElements(first, end - first, null);
                calls++;
            }
            done += run;
            sinceFlush += (end - first) / 3;
            if (sinceFlush >= TrianglesPerFlush)
            {
                GlFlush.Flush();
                sinceFlush = 0;
            }
        }
        return calls;
    }

    // raylib's own attribute locations for the mesh shaders' vertexPosition, vertexNormal and vertexColor.
    private const uint PositionLocation = 0;
    private const uint NormalLocation = 2;
    private const uint VertexColorLocation = 3;

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
