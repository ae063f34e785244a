using System.Numerics;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// Narrow-phase geometry: swept overlap of two shapes that translate linearly over one physics step (their
/// orientation and size taken at the end of the step), ray casts and closest points.
/// </summary>
internal static class ShapeMath
{
    // Edge-edge axes of nearly parallel box edges carry no information and are skipped.
    private const float ParallelCrossSq = 1e-6f;

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> touch at some moment while their centres move from
    /// <paramref name="aStart"/> and <paramref name="bStart"/> to where the shapes are now.
    /// </summary>
    public static bool SweptOverlap(in WorldShape a, Vector3 aStart, in WorldShape b, Vector3 bStart)
    {
        // Work in b's frame of motion: a's centre relative to b's goes from rel0 to rel0 + d.
        Vector3 rel0 = aStart - bStart;
        Vector3 d = (a.Center - aStart) - (b.Center - bStart);
        if (a.Kind == ShapeKind.Sphere)
        {
            if (b.Kind == ShapeKind.Sphere) return SphereSphere(rel0, d, a.Radius + b.Radius);
            return SphereBox(rel0, d, a.Radius, b);
        }

        if (b.Kind == ShapeKind.Sphere) return SphereBox(-rel0, -d, b.Radius, a);
        return BoxBox(a, b, rel0, d);
    }

    /// <summary>Two spheres whose centre offset runs from <paramref name="rel0"/> along <paramref name="d"/>.</summary>
    public static bool SphereSphere(Vector3 rel0, Vector3 d, float radiusSum)
    {
        float dd = d.LengthSquared();
        float t = dd > 0f ? Math.Clamp(-Vector3.Dot(rel0, d) / dd, 0f, 1f) : 0f;
        return (rel0 + d * t).LengthSquared() <= radiusSum * radiusSum;
    }

    /// <summary>A sphere whose centre, relative to the box centre, runs from <paramref name="rel0"/> along <paramref name="d"/>.</summary>
    public static bool SphereBox(Vector3 rel0, Vector3 d, float radius, in WorldShape box)
    {
        Vector3 q0 = box.ToLocal(rel0);
        Vector3 dq = box.ToLocal(d);
        return MinDistanceSqToBox(q0, dq, box.HalfSize) <= radius * radius;
    }

    /// <summary>
    /// The least squared distance from the segment q0 + t dq (t in 0..1) to the box of half size h centred at the
    /// origin. The squared distance is quadratic in t between the moments the point crosses a face plane, so each
    /// piece is minimised exactly.
    /// </summary>
    public static float MinDistanceSqToBox(Vector3 q0, Vector3 dq, Vector3 h)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float q = q0[axis], dqa = dq[axis], ha = h[axis];
            if (dqa == 0f) continue;
            float t1 = (ha - q) / dqa;
            float t2 = (-ha - q) / dqa;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }

        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }

            ts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            float tm = 0.5f * (t0 + t1);
            float qa = 0f, qb = 0f, qc = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float q = q0[axis], dqa = dq[axis], ha = h[axis];
                float at = q + tm * dqa;
                float c;
                if (at > ha) c = q - ha;
                else if (at < -ha) c = q + ha;
                else continue;
                qa += dqa * dqa;
                qb += 2f * c * dqa;
                qc += c * c;
            }

            float tStar = qa > 0f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float value = (qa * tStar + qb) * tStar + qc;
            if (value < best) best = value;
            if (best <= 0f) return 0f;
        }

        return MathF.Max(best, 0f);
    }

    /// <summary>
    /// Two boxes, a's centre relative to b's running from <paramref name="rel0"/> along <paramref name="d"/>:
    /// the separating axis test with motion, which finds on each of the 15 axes the span of the step during which
    /// the projections overlap and intersects those spans.
    /// </summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, Vector3 rel0, Vector3 d)
    {
        float tEnter = 0f, tExit = 1f;
        if (!Axis(a.AxisX, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        if (!Axis(a.AxisY, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        if (!Axis(a.AxisZ, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        if (!Axis(b.AxisX, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        if (!Axis(b.AxisY, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        if (!Axis(b.AxisZ, a, b, rel0, d, ref tEnter, ref tExit)) return false;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            if (!Axis(Vector3.Cross(ai, b.AxisX), a, b, rel0, d, ref tEnter, ref tExit)) return false;
            if (!Axis(Vector3.Cross(ai, b.AxisY), a, b, rel0, d, ref tEnter, ref tExit)) return false;
            if (!Axis(Vector3.Cross(ai, b.AxisZ), a, b, rel0, d, ref tEnter, ref tExit)) return false;
        }

        return true;
    }

    private static bool Axis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 rel0, Vector3 d, ref float tEnter, ref float tExit)
    {
        float lenSq = l.LengthSquared();
        if (lenSq < ParallelCrossSq) return true;
        float r = Radius(a, l) + Radius(b, l);
        float s = Vector3.Dot(rel0, l);
        float ds = Vector3.Dot(d, l);
        if (MathF.Abs(ds) < 1e-12f) return MathF.Abs(s) <= r;
        float t0 = (-r - s) / ds;
        float t1 = (r - s) / ds;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) tEnter = t0;
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    private static float Radius(in WorldShape box, Vector3 l) =>
        box.HalfSize.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) +
        box.HalfSize.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) +
        box.HalfSize.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));

    /// <summary>
    /// Where a ray from outside the shape enters it, within <paramref name="maxDistance"/>. A ray that starts inside
    /// the shape does not hit it (so an object's own collider does not block rays cast from its centre).
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (dir == Vector3.Zero) return false;
        return s.Kind == ShapeKind.Sphere
            ? RaySphere(s, origin, dir, maxDistance, ref distance, ref normal)
            : RayBox(s, origin, dir, maxDistance, ref distance, ref normal);
    }

    private static bool RaySphere(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        Vector3 m = origin - s.Center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - s.Radius * s.Radius;
        if (c < 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        if (t > maxDistance) return false;
        distance = t;
        Vector3 n = origin + dir * t - s.Center;
        float len = n.Length();
        normal = len > 0f ? n / len : -dir;
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        Vector3 o = s.ToLocal(origin - s.Center);
        Vector3 v = s.ToLocal(dir);
        Vector3 h = s.HalfSize;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        float tEnter = float.NegativeInfinity, tExit = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], va = v[axis], ha = h[axis];
            if (MathF.Abs(va) < 1e-12f)
            {
                if (MathF.Abs(oa) > ha) return false;
                continue;
            }

            float tNear = (-ha - oa) / va;
            float tFar = (ha - oa) / va;
            float sign = -1f;
            if (tNear > tFar)
            {
                (tNear, tFar) = (tFar, tNear);
                sign = 1f;
            }

            if (tNear > tEnter)
            {
                tEnter = tNear;
                enterAxis = axis;
                enterSign = sign;
            }

            if (tFar < tExit) tExit = tFar;
            if (tEnter > tExit) return false;
        }

        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = (enterAxis == 0 ? s.AxisX : enterAxis == 1 ? s.AxisY : s.AxisZ) * enterSign;
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 point)
    {
        Vector3 rel = point - s.Center;
        if (s.Kind == ShapeKind.Sphere)
        {
            float len = rel.Length();
            return len <= s.Radius ? point : s.Center + rel * (s.Radius / len);
        }

        Vector3 local = Vector3.Clamp(s.ToLocal(rel), -s.HalfSize, s.HalfSize);
        return s.Center + s.ToWorld(local);
    }
}
