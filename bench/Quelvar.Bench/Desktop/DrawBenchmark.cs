/*
 * Placements computes one list of shape, colour and world matrix, and both BuildScene and
 * RawRaylib draw from it, so the sides show the same objects from the same eye point. Run first
 * alternates engine frames with the instanced baseline, feeding the latter from a captured engine
 * frame, and folds the rounds together with Combine. Once the engine side is disposed,
 * RawRaylib.Measure times the DrawMesh loop in the same window, which has to stay open throughout.
 * The runtime is created, ticked and disposed through the GameThread, while drawing stays on the
 * window's thread.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// 2,000 lit meshes (four primitives, five materials) in a real window: drawn by the engine through
/// <see cref="RaylibRenderBackend"/> as the desktop host runs it (the engine on its own thread building a frame while
/// the window's thread draws the one before), then by plain raylib in the same run: the engine's items with its shader
/// and instancing (the fair baseline, target: the engine at most 1.0 times it), and one DrawMesh per object with a lit
/// shader (the naive figure).
/// </summary>
public sealed class DrawBenchmark : IFrameBenchmark
{
    private const int Objects = 2000;
    private const int Warmup = 60;
    private const int Frames = 300;
    private static readonly PrimitiveType[] Shapes = { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
    private static readonly Engine.Color[] Colours =
    {
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.9f), new(0.3f, 0.7f, 0.3f), new(0.9f, 0.8f, 0.3f), new(0.7f, 0.5f, 0.3f),
    };

    public string Name => "Desktop Draw 2000 lit meshes";

    public void Run(TextWriter output)
    {
        using var window = RaylibWindow.Open(540, 960, "Quelvar draw benchmark", resizable: false, out var error);
        if (window == null)
        {
            output.WriteLine($"Skipped: {error}.");
            return;
        }
        // EndDrawing waits when a frame rate cap is set, and the timings would then show the cap
        // instead of the work.
        window.Uncapped();
        var placements = Placements();

        FrameMeter.Result engine, fair;
        int drawCalls, fairCalls;
        long engineBytes = 0;
        using (var renderer = new RaylibRenderBackend(null))
        using (var game = new GameThread("Bench engine"))
        using (var instanced = new RawInstancedDrawer())
        {
            var pipeline = new PipelinedRenderer(renderer);
            EngineRuntime runtime = null!;
            // One frame is run here so that LastFrame holds the scene's items when the baseline
            // captures it below. The objects do not move afterwards, so one capture serves all
            // rounds.
            game.Run(() =>
            {
                runtime = new EngineRuntime(new EngineOptions { Clock = new VirtualClock(), Renderer = pipeline });
                BuildScene(placements);
                runtime.RunFrame(1 / 60.0);
            });
            void Tick()
            {
                // The runtime's counter is per thread, so the engine thread's allocations have to
                // be read inside the tick; a reading on the window's thread would miss them.
                long before = GC.GetAllocatedBytesForCurrentThread();
                runtime.RunFrame(1 / 60.0);
                engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Tick captures locals, so converting it to a delegate allocates. Doing it once keeps
            // that out of each EngineFrame.
            Action tick = Tick;
            // As the desktop host runs a frame: the last frame is shown, then the engine builds the next frame on its
            // thread while this one draws the frame built before.
            void EngineFrame()
            {
                renderer.Show();
                pipeline.PresentWhile(game, tick);
            }
            try
            {
                // The fair baseline: the engine's frame drawn by plain raylib with the same shader and instancing. The
                // two alternate in rounds, so a busy machine slows both alike.
                instanced.Capture(runtime.LastFrame);
                var engineRounds = new List<FrameMeter.Result>();
                var fairRounds = new List<FrameMeter.Result>();
                for (int round = 0; round < Rounds; round++)
                {
                    for (int i = 0; i < Warmup / Rounds; i++) EngineFrame();
                    // Read after the warm-up, so only the measured ticks count. Their bytes are
                    // spread over the round and added to FrameMeter's own figure: 5,000 bytes in
                    // 100 frames add 50 per frame.
                    long bytesBefore = engineBytes;
                    var result = FrameMeter.Measure(EngineFrame, 0, Frames / Rounds);
                    engineRounds.Add(result with { BytesPerFrame = result.BytesPerFrame + (engineBytes - bytesBefore) / (double)result.Frames });
                    // The last engine frame has been drawn but not yet shown; showing it here
                    // keeps that cost out of the baseline's timing.
                    renderer.Show();
                    fairRounds.Add(FrameMeter.Measure(instanced.DrawFrame, Warmup / Rounds, Frames / Rounds));
                }
                engine = Combine(engineRounds);
                fair = Combine(fairRounds);
                ResultLog.Frames("Draw", engine);
                ResultLog.Frames("DrawFairBaseline", fair);
                drawCalls = renderer.DrawCalls;
                fairCalls = instanced.DrawCalls;
            }
            finally
            {
                // The runtime goes first, on the engine's thread, because leaving the using block
                // then disposes that thread and the renderer.
                game.Run(() => runtime.Dispose());
            }
        }

        var raw = RawRaylib.Measure(placements);

        output.WriteLine($"engine + RaylibRenderBackend:   {engine} ({drawCalls} draw calls)");
        output.WriteLine($"plain raylib, instanced:        {fair} ({fairCalls} draw calls, the engine's shader and grouping)");
        output.WriteLine($"plain raylib, DrawMesh each:    {raw} ({Objects} draw calls, its own shader; the naive figure)");
        // The target is tested on the unrounded ratio, so 1.004 prints as 1.00 and is still
        // flagged.
        double ratio = engine.MeanMs / fair.MeanMs;
        output.WriteLine($"ratio engine/fair baseline: {ratio:F2} (target at most 1.0){(ratio <= 1.0 ? "" : "  ABOVE TARGET")}; engine/naive {engine.MeanMs / raw.MeanMs:F2}");
    }

    /// <summary>
    /// Warmup and Frames are divided by this as integers: 60 / 3 = 20 and 300 / 3 = 100. A count
    /// that does not divide them loses frames, as 7 would time 7 x 42 = 294.
    /// </summary>
    private const int Rounds = 3;

    /// <summary>
    /// Rounds are equally long, so the mean of their means is the overall mean. P95 is the average
    /// of the rounds' own values, not that of the pooled frames: 3, 4 and 8 ms give 5. The maximum
    /// is the worst of any round. An empty list would throw.
    /// </summary>
    private static FrameMeter.Result Combine(List<FrameMeter.Result> rounds) => new(
        rounds.Average(r => r.MeanMs), rounds.Average(r => r.P95Ms), rounds.Max(r => r.MaxMs),
        rounds.Average(r => r.BytesPerFrame), rounds.Sum(r => r.Frames));

    /// <summary>
    /// Shape and Colour are indices into Shapes and Colours. World is in the row-vector form of
    /// System.Numerics, with the translation in the last row.
    /// </summary>
    internal readonly record struct Placement(int Shape, int Colour, Matrix4x4 World);

    /// <summary>A 50 x 40 grid in front of the camera, each object turned a little differently.</summary>
    private static Placement[] Placements()
    {
        var list = new Placement[Objects];
        for (int i = 0; i < Objects; i++)
        {
            // Columns run 0 to 49 and rows 0 to 39, which puts x between -26.95 and 26.95 and z
            // between 0 and 54.6.
            int col = i % 50, row = i / 50;
            var position = new Vector3((col - 24.5f) * 1.1f, 0.5f, row * 1.4f);
            // With row vectors the leftmost matrix acts first: scale, turn, then move. Translating
            // before the rotation would swing the objects around the world's origin.
            var world = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(i * 0.37f) * Matrix4x4.CreateTranslation(position);
            // Colour advances once per four shapes, so 20 objects in a row cover all 20 pairs and
            // each pair occurs 100 times. Object 23 gets shape 3 and colour (23 / 4) % 5 = 0.
            list[i] = new Placement(i % Shapes.Length, (i / Shapes.Length) % Colours.Length, world);
        }
        return list;
    }

    private static readonly Vector3 Eye = new(0, 30, -22);
    private static readonly Vector3 Target = new(0, 0, 24);

    private static void BuildScene(Placement[] placements)
    {
        var cam = new GameObject("Camera").AddComponent<Engine.Camera>();
        cam.FieldOfView = 60;
        // The farthest objects are about 86 units from Eye, well inside this distance.
        cam.FarClip = 200;
        cam.Transform.Position = Eye;
        cam.Transform.LookAt(Target);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        // One material per colour, shared through SharedMaterial, so objects of the same shape and
        // colour have both mesh and material in common.
        var materials = Colours.Select(c => Engine.Material.Lit(c)).ToArray();
        foreach (var p in placements)
        {
            var go = new GameObject("Object");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Get(Shapes[p.Shape]);
            r.SharedMaterial = materials[p.Colour];
            // The matrix holds just a scale, a turn and a move, so it splits cleanly into the
            // three values a Transform takes.
            Matrix4x4.Decompose(p.World, out var scale, out var rotation, out var translation);
            go.Transform.LocalScale = scale;
            go.Transform.SetPositionAndRotation(translation, rotation);
        }
    }

    /// <summary>The same meshes drawn the ordinary raylib way.</summary>
    private static unsafe class RawRaylib
    {
        /// <summary>
        /// raylib finds vertexPosition, vertexNormal, mvp, matNormal and colDiffuse by these names
        /// and fills them itself; a renamed one would stay unset. lightDir is not among them and is
        /// set in Measure.
        /// </summary>
        private const string Vs = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matNormal;
            out vec3 n;
            void main() { n = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;

        /// <summary>
        /// lightDir is the way the light travels, hence the minus sign. A face pointing straight up
        /// gets d of about 0.81 and a factor of 1.26, so bright channels clip at 1.
        /// </summary>
        private const string Fs = """
            #version 330
            in vec3 n;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            out vec4 finalColor;
            void main() { float d = max(dot(normalize(n), -lightDir), 0.0); finalColor = vec4(colDiffuse.rgb * (0.45 + d), 1.0); }
            """;

        public static FrameMeter.Result Measure(Placement[] placements)
        {
            var shader = RL.LoadShaderFromMemory(Vs, Fs);
            // The shader normalises n but not lightDir, so the length must be 1 here or the
            // brightness would scale with it.
            var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
            var meshes = Shapes.Select(s => Upload(Primitives.Get(s))).ToArray();
            var materials = Colours.Select(c =>
            {
                var m = RL.LoadMaterialDefault();
                m.Shader = shader;
                // Maps points to native memory, so this write reaches the material although m is a
                // struct copy. DrawMesh takes colDiffuse from this map's colour.
                m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255);
                return m;
            }).ToArray();
            // raylib's transforms are column-vector matrices: the transpose of the engine's.
            var transforms = placements.Select(p => Matrix4x4.Transpose(p.World)).ToArray();
            // The eye, target and 60 degree field of view match the camera in BuildScene; change
            // them together or the sides draw different views.
            var camera = new Camera3D(Eye, Target, Vector3.UnitY, 60, CameraProjection.Perspective);

            var result = FrameMeter.Measure(() =>
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(190, 215, 240, 255));
                RL.BeginMode3D(camera);
                // Drawn in grid order without grouping, so the mesh changes on every call and the
                // material on every fourth.
                for (int i = 0; i < placements.Length; i++)
                    RL.DrawMesh(meshes[placements[i].Shape], materials[placements[i].Colour], transforms[i]);
                RL.EndMode3D();
                RL.EndDrawing();
            }, Warmup, Frames, name: "DrawNaiveBaseline");

            foreach (var m in meshes) RL.UnloadMesh(m);
            // The materials share one shader, so just their map arrays are freed here and the
            // shader is unloaded once below; UnloadMaterial would unload it with each material.
            foreach (var m in materials) RL.MemFree(m.Maps);
            RL.UnloadShader(shader);
            return result;
        }

        private static Raylib_cs.Mesh Upload(Engine.Mesh source)
        {
            int n = source.Vertices.Length;
            // No indices are set, so raylib reads the vertices three by three as triangles: 36
            // vertices make 12. The source mesh must list them in that order.
            var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
            // UnloadMesh later frees these arrays with raylib's allocator, so they must come from
            // MemAlloc. A position or normal is three floats (12 bytes), a texture coordinate two
            // (8 bytes).
            mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 12));
            mesh.Normals = (float*)RL.MemAlloc((uint)(n * 12));
            mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 8));
            fixed (Vector3* v = source.Vertices) Buffer.MemoryCopy(v, mesh.Vertices, n * 12, n * 12);
            // Copies as many normals as there are vertices, so Normals must be at least as long as
            // Vertices.
            fixed (Vector3* nn = source.Normals) Buffer.MemoryCopy(nn, mesh.Normals, n * 12, n * 12);
            new Span<float>(mesh.TexCoords, n * 2).Clear();
            // Passed by ref because raylib writes the ids of its GPU buffers into the struct,
            // which DrawMesh and UnloadMesh then need.
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
