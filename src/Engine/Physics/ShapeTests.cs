using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Exact overlap, distance, closest-point and ray tests between world shapes.</summary>
internal static class ShapeTests
{
    private const float Epsilon = 1e-7f;

    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        if (a.IsRounded && b.IsRounded)
        {
            SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(ca, cb) <= r * r;
        }
        if (a.IsRounded) return SegmentWithinBox(a.P0, a.P1, a.Radius, b);
        if (b.IsRounded) return SegmentWithinBox(b.P0, b.P1, b.Radius, a);
        return BoxBox(a, b);
    }

    /// <summary>
    /// Whether <see cref="SegmentBoxDistanceSquared"/> is at most radius squared, without its search when the ends of
    /// the segment settle it: a capsule standing on the ground or against a wall, or one well clear of the box.
    /// </summary>
    private static bool SegmentWithinBox(Vector3 p0, Vector3 p1, float radius, in ShapeData box)
    {
        float r2 = radius * radius;
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(p0 - box.Center, inv);
        var b = Vector3.Transform(p1 - box.Center, inv);
        var h = box.HalfExtents;
        if (Vector3.DistanceSquared(a, b) >= Epsilon)
        {
            // The search ends on the start, on a point nearer than the start, or (once the end is nearer still) on
            // the end as the search puts it: within reach whenever the start is, and the end too if it can win.
            float fa = PointBoxLocal(a, h), fb = PointBoxLocal(b, h);
            if (fa <= r2 && (fb >= fa || PointBoxLocal(Vector3.Lerp(a, b, 1f), h) <= r2)) return true;
            // Every point of the segment lies in the box around its ends, so the gap between that box and this one
            // (less a millimetre and then some for rounding) is nearer than any point the search can try.
            var slack = new Vector3(1e-3f + 1e-6f * MathF.Max(MaxAbs(a), MaxAbs(b)));
            var gap = Vector3.Max(Vector3.Max(Vector3.Min(a, b) - h, -h - Vector3.Max(a, b)) - slack, Vector3.Zero);
            if (gap.LengthSquared() > r2) return false;
        }
        return SegmentBoxDistanceSquared(p0, p1, box, out _, out _) <= r2;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in ShapeData box, Vector3 p)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    /// <summary>The point of the shape nearest to p; p itself when it is inside.</summary>
    public static Vector3 ClosestPoint(in ShapeData s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var c = ClosestOnSegment(s.P0, s.P1, p);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>
    /// Squared distance between a segment and a box, with the closest points. The distance from a point moving along
    /// a segment to a convex set is convex in the segment parameter, so a golden-section search finds it.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in ShapeData box, out Vector3 onSegment, out Vector3 onBox)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(p0 - box.Center, inv);
        var b = Vector3.Transform(p1 - box.Center, inv);
        var h = box.HalfExtents;
        float t;
        if (Vector3.DistanceSquared(a, b) < Epsilon) t = 0;
        else
        {
            const float Phi = 0.618034f;
            float lo = 0, hi = 1;
            float x1 = hi - Phi * (hi - lo), x2 = lo + Phi * (hi - lo);
            float f1 = PointBoxLocal(Vector3.Lerp(a, b, x1), h), f2 = PointBoxLocal(Vector3.Lerp(a, b, x2), h);
            for (int i = 0; i < 28; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - Phi * (hi - lo); f1 = PointBoxLocal(Vector3.Lerp(a, b, x1), h); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + Phi * (hi - lo); f2 = PointBoxLocal(Vector3.Lerp(a, b, x2), h); }
            }
            t = (lo + hi) * 0.5f;
            // The ends are candidates too (the search interval never quite reaches them).
            if (PointBoxLocal(a, h) <= PointBoxLocal(Vector3.Lerp(a, b, t), h)) t = 0;
            if (PointBoxLocal(b, h) < PointBoxLocal(Vector3.Lerp(a, b, t), h)) t = 1;
        }
        var sl = Vector3.Lerp(a, b, t);
        var bl = Vector3.Clamp(sl, -h, h);
        onSegment = box.Center + Vector3.Transform(sl, box.Rotation);
        onBox = box.Center + Vector3.Transform(bl, box.Rotation);
        return Vector3.DistanceSquared(sl, bl);
    }

    private static float PointBoxLocal(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    // ---- box vs box (separating axes) ----

    private static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = new(ma.M11, ma.M12, ma.M13); ua[1] = new(ma.M21, ma.M22, ma.M23); ua[2] = new(ma.M31, ma.M32, ma.M33);
        ub[0] = new(mb.M11, mb.M12, mb.M13); ub[1] = new(mb.M21, mb.M22, mb.M23); ub[2] = new(mb.M31, mb.M32, mb.M33);
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ua[i], d, a.HalfExtents, ua, b.HalfExtents, ub)) return false;
            if (Separated(ub[i], d, a.HalfExtents, ua, b.HalfExtents, ub)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                if (axis.LengthSquared() < 1e-6f) continue;
                if (Separated(axis, d, a.HalfExtents, ua, b.HalfExtents, ub)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, Vector3 ha, ReadOnlySpan<Vector3> ua, Vector3 hb, ReadOnlySpan<Vector3> ub)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    // ---- penetration (character controller) ----

    /// <summary>
    /// How far a rounded segment (capsule or sphere) sinks into a shape: the push-out direction (away from the
    /// other shape) and depth. False when they do not touch.
    /// </summary>
    public static bool Penetration(Vector3 p0, Vector3 p1, float radius, in ShapeData other, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default; depth = 0; point = default;
        if (other.IsRounded)
        {
            SegmentSegment(p0, p1, other.P0, other.P1, out var ca, out var cb);
            var d = ca - cb;
            float dist2 = d.LengthSquared();
            float r = radius + other.Radius;
            if (dist2 >= r * r) return false;
            float dist = MathF.Sqrt(dist2);
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = r - dist;
            point = cb + normal * other.Radius;
            return true;
        }
        float dsq = SegmentBoxDistanceSquared(p0, p1, other, out var onSeg, out var onBox);
        if (dsq >= radius * radius) return false;
        if (dsq > 1e-10f)
        {
            float dist = MathF.Sqrt(dsq);
            normal = (onSeg - onBox) / dist;
            depth = radius - dist;
            point = onBox;
            return true;
        }
        // The segment reaches inside the box: push out through the nearest face.
        var inv = Quaternion.Conjugate(other.Rotation);
        var local = Vector3.Transform(onSeg - other.Center, inv);
        var h = other.HalfExtents;
        float px = h.X - MathF.Abs(local.X), py = h.Y - MathF.Abs(local.Y), pz = h.Z - MathF.Abs(local.Z);
        Vector3 ln;
        float pen;
        if (py <= px && py <= pz) { ln = new Vector3(0, local.Y >= 0 ? 1 : -1, 0); pen = py; }
        else if (px <= pz) { ln = new Vector3(local.X >= 0 ? 1 : -1, 0, 0); pen = px; }
        else { ln = new Vector3(0, 0, local.Z >= 0 ? 1 : -1); pen = pz; }
        normal = Vector3.Transform(ln, other.Rotation);
        depth = pen + radius;
        point = onSeg;
        return true;
    }

    /// <summary>
    /// The normal of the surface a contact point lies on, as something standing there would feel it: for a point on a
    /// box edge or corner, the face among those meeting there that faces most upward; otherwise the contact normal.
    /// </summary>
    public static Vector3 SupportNormal(in ShapeData other, Vector3 point, Vector3 contactNormal)
    {
        if (other.IsRounded) return contactNormal;
        var local = Vector3.Transform(point - other.Center, Quaternion.Conjugate(other.Rotation));
        var h = other.HalfExtents;
        const float Tol = 1e-3f;
        Vector3 best = contactNormal;
        float bestY = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float l = i == 0 ? local.X : i == 1 ? local.Y : local.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(l) < hi - Tol) continue;
            var axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var n = Vector3.Transform(axis * MathF.Sign(l), other.Rotation);
            if (n.Y > bestY) { bestY = n.Y; best = n; }
        }
        return best;
    }

    // ---- rays ----

    /// <summary>
    /// First hit of a ray (unit direction) on a shape grown by <paramref name="inflate"/> (a sphere cast), within maxDistance.
    /// A ray that starts inside the shape does not hit it. Boxes are grown as boxes, a slight overestimate at corners.
    /// </summary>
    public static bool Raycast(in ShapeData s, Vector3 origin, Vector3 dir, float maxDistance, float inflate, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, inflate, out t, out normal);
        float r = s.Radius + inflate;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(s.P0, s.P1, origin)) < r * r) { t = 0; normal = default; return false; }
        bool hit = s.Kind == ShapeKind.Sphere || Vector3.DistanceSquared(s.P0, s.P1) < Epsilon
            ? RaySphere(origin, dir, s.P0, r, out t, out normal)
            : RayCapsule(origin, dir, s.P0, s.P1, r, out t, out normal);
        return hit && t <= maxDistance;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 normal)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0; normal = default;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, out float t, out Vector3 normal)
    {
        var ba = pb - pa; var oa = o - pa;
        float baba = ba.LengthSquared(), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
        float a = baba - bard * bard;
        float b = baba * rdoa - baoa * bard;
        float c = baba * oaoa - baoa * baoa - r * r * baba;
        t = 0; normal = default;
        if (a > Epsilon)
        {
            float h = b * b - a * c;
            if (h < 0) return false;
            float tc = (-b - MathF.Sqrt(h)) / a;
            float y = baoa + tc * bard;
            if (y > 0 && y < baba && tc >= 0)
            {
                t = tc;
                var p = o + d * t;
                normal = Vector3.Normalize(p - (pa + ba * (y / baba)));
                return true;
            }
        }
        bool h0 = RaySphere(o, d, pa, r, out float t0, out var n0);
        bool h1 = RaySphere(o, d, pb, r, out float t1, out var n1);
        if (h0 && (!h1 || t0 <= t1)) { t = t0; normal = n0; return true; }
        if (h1) { t = t1; normal = n1; return true; }
        return false;
    }

    private static bool RayBox(in ShapeData box, Vector3 origin, Vector3 dir, float maxDistance, float inflate, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inv);
        var d = Vector3.Transform(dir, inv);
        var h = box.HalfExtents + new Vector3(inflate);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        t = 0; normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_d = 1f / di;
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0 || tmin > maxDistance) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }
}
