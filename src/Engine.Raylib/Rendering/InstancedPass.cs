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

    /// <summary>Draws every group (a large one in several calls); returns the number of draw calls.</summary>
    public static int Draw(InstanceBatch batch, MeshShader.Variants shaders, in Matrix4x4 viewProjection)
    {
        if (batch.InstanceCount == 0) return 0;
        uint buffer;
        fixed (InstanceData* data = batch.Instances)
            buffer = Rlgl.LoadVertexBuffer(data, batch.InstanceCount * InstanceData.Stride, false);
        int calls = 0, sinceFlush = 0;
        MeshShader? current = null;
        var order = batch.Order;
        for (int k = 0; k < order.Length; k++)
        {
            ref var group = ref batch[order[k]];
            var gpu = GpuResources.Mesh(group.Mesh);
            if (gpu == null || group.Count == 0) continue;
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
                int offset = (group.First + done) * InstanceData.Stride;
                for (uint c = 0; c < 4; c++) Attribute(TransformLocation + c, offset + (int)c * 16);
                Attribute(ColorLocation, offset + InstanceData.ColorOffset);
                if (gpu.IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, run);
                else Rlgl.DrawVertexArrayInstanced(0, gpu.Native.VertexCount, run);
                calls++;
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
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.UnloadVertexBuffer(buffer);
        return calls;
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
