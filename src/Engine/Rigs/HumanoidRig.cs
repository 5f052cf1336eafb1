using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Names of the parts of a humanoid rig; clips address them by these names.</summary>
public static class HumanoidParts
{
    public const string Pelvis = "Pelvis", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    public static readonly string[] All =
    {
        Pelvis, Spine, Chest, Head, UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };
}

/// <summary>One built part: its object (the joint) and the box its mesh fills in the part's local space.</summary>
public readonly record struct HumanoidPart(string Name, GameObject GameObject, Vector3 Size, Vector3 Center)
{
    public Transform Transform => GameObject.Transform;
}

/// <summary>
/// A humanoid of flat-shaded boxes on named joints (see <see cref="HumanoidParts"/>). Each part is a child object
/// whose origin is its joint and whose mesh hangs from it, so rotating a part swings the limb below it.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>The eyes are left out below this share of the screen height (a few pixels at the usual view).</summary>
    public const float EyeMinScreenHeight = 0.006f;
    /// <summary>
    /// Below this share of the screen height (the forearm's bounding sphere) a hand at rest is drawn as part of its
    /// forearm: the body is then under about a sixth of the screen high, where the hand's step of a few millimetres
    /// beside the forearm is a quarter of a pixel.
    /// </summary>
    public const float HandFoldBelow = 0.03f;

    private readonly Dictionary<string, HumanoidPart> _parts = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _renderers = new();

    public RigStyle Style { get; private set; } = new();
    public IReadOnlyCollection<HumanoidPart> Parts => _parts.Values;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public Transform Pelvis => Part(HumanoidParts.Pelvis).Transform;
    public Transform Head => Part(HumanoidParts.Head).Transform;
    public Transform HandL => Part(HumanoidParts.HandL).Transform;
    public Transform HandR => Part(HumanoidParts.HandR).Transform;

    public HumanoidPart Part(string name) =>
        _parts.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"Humanoid has no part '{name}'.");

    public bool TryGetPart(string name, out HumanoidPart part) => _parts.TryGetValue(name, out part);

    /// <summary>
    /// Builds a humanoid standing on its root's origin, facing +z. <paramref name="onPart"/> is called for every part
    /// once the whole body exists (the game adds hit or ragdoll colliders there).
    /// </summary>
    public static HumanoidRig Build(RigStyle? style = null, Transform? parent = null, Action<HumanoidPart>? onPart = null, string name = "Humanoid")
    {
        style ??= new RigStyle();
        var root = new GameObject(name, parent);
        var rig = root.AddComponent<HumanoidRig>();
        rig.Style = style.Clone();
        new Builder(rig, style).Build(root.Transform);
        if (onPart != null)
            foreach (var n in HumanoidParts.All) onPart(rig._parts[n]);
        return rig;
    }

    /// <summary>Adds a decorative mesh to a part (a weapon holster, a backpack); returns its object.</summary>
    public GameObject AddAccessory(string partName, string accessoryName, Mesh mesh, Color color, Vector3 localPosition)
    {
        var go = new GameObject(accessoryName, Part(partName).Transform);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = RigMeshes.MaterialFor(color);
        _renderers.Add(r);
        return go;
    }

    private sealed class Builder(HumanoidRig rig, RigStyle style)
    {
        private readonly float _s = style.Height / 1.8f;
        private readonly float _w = style.Height / 1.8f * style.Bulk;

        public void Build(Transform root)
        {
            float upperLeg = 0.42f * style.LegLength * _s, lowerLeg = 0.4f * style.LegLength * _s, ankle = 0.08f * _s;
            float hip = upperLeg + lowerLeg + ankle + 0.04f * _s;   // the hips sit a little below the pelvis joint
            var accent = style.AccentColor;
            var foot = style.FootColor ?? Darker(accent);

            var pelvis = Part(HumanoidParts.Pelvis, root, new Vector3(0, hip, 0), new Vector3(0.34f * _w, 0.16f * _s, 0.2f * _w), 0.02f * _s, accent, centred: true);
            var spine = Part(HumanoidParts.Spine, pelvis, new Vector3(0, 0.08f * _s, 0), new Vector3(0.3f * _w, 0.2f * _s, 0.18f * _w), 0, style.BodyColor, up: true);
            var chest = Part(HumanoidParts.Chest, spine, new Vector3(0, 0.2f * _s, 0), new Vector3(0.42f * _w, 0.3f * _s, 0.23f * _w), 0, style.BodyColor, up: true);
            float headSize = 0.24f * _s * style.HeadScale;
            // A cap or a helmet holds the top of the head inside it.
            var head = Part(HumanoidParts.Head, chest, new Vector3(0, 0.31f * _s, 0), new Vector3(headSize, headSize, headSize), 0.01f * _s, style.HeadColor, up: true,
                covered: style.Hat is HatKind.Cap or HatKind.Helmet ? BoxFaces.PositiveY : BoxFaces.None);
            Decorate(head, headSize);

            float shoulderX = 0.21f * _w + 0.06f * _w, shoulderY = 0.26f * _s;
            float upperArm = 0.3f * style.ArmLength * _s, lowerArm = 0.27f * style.ArmLength * _s;
            var armSize = new Vector3(0.11f * _w, upperArm, 0.11f * _w);
            var forearmSize = new Vector3(0.095f * _w, lowerArm, 0.095f * _w);
            var handSize = new Vector3(0.1f * _w, 0.1f * _s, 0.1f * _w);
            foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
            {
                var ua = Part("UpperArm." + side, chest, new Vector3(sign * shoulderX, shoulderY, 0), armSize, 0, style.BodyColor);
                var la = Part("LowerArm." + side, ua, new Vector3(0, -upperArm, 0), forearmSize, 0, style.HeadColor);
                Part("Hand." + side, la, new Vector3(0, -lowerArm, 0), handSize, 0, style.HeadColor);
                FoldHand(side, lowerArm, forearmSize, handSize);

                // The top of a thigh is inside the pelvis, however the hip turns.
                var ul = Part("UpperLeg." + side, pelvis, new Vector3(sign * 0.1f * _w, -0.04f * _s, 0), new Vector3(0.14f * _w, upperLeg, 0.15f * _w), 0, accent,
                    covered: BoxFaces.PositiveY);
                var ll = Part("LowerLeg." + side, ul, new Vector3(0, -upperLeg, 0), new Vector3(0.12f * _w, lowerLeg, 0.13f * _w), 0, accent);
                var footSize = new Vector3(0.13f * _w, ankle, 0.26f * _s);
                MakePart("Foot." + side, ll, new Vector3(0, -lowerLeg, 0), footSize, new Vector3(0, -ankle / 2, 0.06f * _s), foot);
            }
        }

        // A hand is the forearm's colour and a few millimetres wider: small on screen, one at rest on its wrist is
        // drawn as the forearm's box run on to the hand's end, one box instead of two.
        private void FoldHand(string side, float lowerArm, Vector3 forearmSize, Vector3 handSize)
        {
            var forearm = rig.Part("LowerArm." + side).GameObject.GetComponent<MeshRenderer>()!;
            var hand = rig.Part("Hand." + side).GameObject.GetComponent<MeshRenderer>()!;
            float length = lowerArm + handSize.Y;
            forearm.LowDetailMesh = RigMeshes.Box(new Vector3(forearmSize.X, length, forearmSize.Z), new Vector3(0, -length / 2, 0));
            forearm.LowDetailBelow = HandFoldBelow;
            forearm.FoldIntoLowDetail(hand, new Vector3(0, -lowerArm, 0));
        }

        // Limbs hang down from their joint; up-parts grow upwards; centred parts sit on the joint.
        private Transform Part(string name, Transform parent, Vector3 joint, Vector3 size, float gap, Color color, bool up = false, bool centred = false,
            BoxFaces covered = BoxFaces.None)
        {
            var center = centred ? Vector3.Zero : new Vector3(0, (up ? 1 : -1) * (size.Y / 2 + gap), 0);
            return MakePart(name, parent, joint, size, center, color, covered);
        }

        private Transform MakePart(string name, Transform parent, Vector3 joint, Vector3 size, Vector3 center, Color color, BoxFaces covered = BoxFaces.None)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = joint;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = RigMeshes.Box(size, center, covered);
            r.SharedMaterial = RigMeshes.MaterialFor(color);
            rig._renderers.Add(r);
            rig._parts[name] = new HumanoidPart(name, go, size, center);
            return go.Transform;
        }

        private void Decorate(Transform head, float size)
        {
            float c = size / 2 + 0.01f * _s;   // head centre above the neck
            if (style.Eyes)
            {
                var eye = new Vector3(size * 0.14f, size * 0.16f, size * 0.06f);
                foreach (float x in new[] { -0.22f, 0.22f })
                    Extra(head, "Eye", RigMeshes.Box(eye, Vector3.Zero), style.EyeColor, new Vector3(x * size, c + size * 0.08f, size / 2 + eye.Z / 2))
                        .MinScreenHeight = EyeMinScreenHeight;
            }
            if (style.Band)
                Extra(head, "Band", RigMeshes.Box(new Vector3(size * 1.08f, size * 0.16f, size * 1.08f), Vector3.Zero),
                    style.BandColor ?? style.AccentColor, new Vector3(0, c + size * 0.26f, 0));
            var hatColor = style.HatColor ?? style.AccentColor;
            float top = c + size / 2;
            switch (style.Hat)
            {
                case HatKind.Cap:
                    Extra(head, "Hat", RigMeshes.Box(new Vector3(size * 1.06f, size * 0.22f, size * 1.06f), Vector3.Zero), hatColor, new Vector3(0, top, 0));
                    Extra(head, "Brim", RigMeshes.Box(new Vector3(size * 0.9f, size * 0.05f, size * 0.45f), Vector3.Zero), hatColor, new Vector3(0, top - size * 0.08f, size * 0.65f));
                    break;
                case HatKind.Cone:
                    Extra(head, "Hat", RigMeshes.Cone(size * 0.6f, size * 1.1f), hatColor, new Vector3(0, top, 0));
                    break;
                case HatKind.Helmet:
                    Extra(head, "Hat", RigMeshes.Box(new Vector3(size * 1.15f, size * 0.6f, size * 1.15f), Vector3.Zero), hatColor, new Vector3(0, top - size * 0.15f, 0));
                    break;
                case HatKind.Crown:
                    Extra(head, "Hat", RigMeshes.Cylinder(size * 0.45f, size * 0.3f), hatColor, new Vector3(0, top + size * 0.12f, 0));
                    break;
            }
        }

        private MeshRenderer Extra(Transform part, string name, Mesh mesh, Color color, Vector3 position)
        {
            var go = new GameObject(name, part);
            go.Transform.LocalPosition = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = RigMeshes.MaterialFor(color);
            r.CastShadows = false;
            rig._renderers.Add(r);
            return r;
        }

        private static Color Darker(Color c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
    }
}

/// <summary>Shared meshes and materials of rig parts, so a crowd of rigs reuses a handful of each.</summary>
internal static class RigMeshes
{
    private static readonly Dictionary<(Vector3, Vector3, BoxFaces), Mesh> Boxes = new();
    private static readonly Dictionary<(int, float, float), Mesh> Round = new();
    private static readonly Dictionary<Color, Material> Materials = new();

    public static Mesh Box(Vector3 size, Vector3 center, BoxFaces covered = BoxFaces.None)
    {
        var key = (Quantize(size), Quantize(center), covered);
        lock (Boxes)
        {
            if (Boxes.TryGetValue(key, out var m)) return m;
            var b = new FlatMeshBuilder("RigBox");
            b.Append(Primitives.Box(key.Item1), Matrix4x4.CreateTranslation(key.Item2));
            m = b.Build();
            m.CoveredFaces = covered;
            return Boxes[key] = m;
        }
    }

    public static Mesh Cone(float radius, float height) => RoundMesh(0, radius, height);
    public static Mesh Cylinder(float radius, float height) => RoundMesh(1, radius, height);

    private static Mesh RoundMesh(int kind, float radius, float height)
    {
        var key = (kind, MathF.Round(radius, 3), MathF.Round(height, 3));
        lock (Round)
        {
            if (Round.TryGetValue(key, out var m)) return m;
            var b = new FlatMeshBuilder(kind == 0 ? "RigCone" : "RigCylinder");
            // Primitives are centred; rest these on their base.
            var source = kind == 0 ? Primitives.Cone(radius, height, 8) : Primitives.Cylinder(radius, height, 8);
            float lift = -source.Bounds.Min.Y;
            b.Append(source, Matrix4x4.CreateTranslation(0, lift, 0));
            return Round[key] = b.Build();
        }
    }

    /// <summary>One lit material per colour; renderers that recolour themselves take their own copy through <see cref="MeshRenderer.Material"/>.</summary>
    public static Material MaterialFor(Color color)
    {
        lock (Materials)
        {
            if (Materials.TryGetValue(color, out var m)) return m;
            return Materials[color] = Material.Lit(color, "Rig");
        }
    }

    private static Vector3 Quantize(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
