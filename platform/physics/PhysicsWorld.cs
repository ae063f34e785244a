using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// The physics of one scene. Each physics step (after every FixedUpdate) moves the non-kinematic rigid bodies,
/// then finds the pairs of colliders that touch during the step and reports the new ones:
/// <see cref="Component.OnTriggerEnter"/> runs on every active and enabled component of both objects, with the
/// other object's collider, when at least one of the two colliders is a trigger.
/// <para>
/// Contacts are swept: each collider's centre moves in a straight line from where it was at the previous step to
/// where it is now, so a small fast ball cannot jump over a thin trigger between two steps. A pair that touches
/// stays known (and silent) until a step in which it no longer touches; touching again then reports again.
/// </para>
/// <para>
/// The broad phase sorts the swept world boxes along x (insertion sort, nearly sorted from step to step) and
/// sweeps them; a step in steady state allocates nothing.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Earth's gravity, the world's default.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly Scene _scene;
    private readonly List<Rigidbody> _bodies = new();

    private ColliderProxy[] _proxies = new ColliderProxy[64];
    private int _count;

    // Slots of _proxies ordered by the low x of their swept box.
    private int[] _order = new int[64];

    // Pairs touching at the previous step, and those found touching at this one (swapped after each step).
    // A pair key holds both proxy ids; ids are never reused, so the pairs of a collider that left the world
    // drop out at the next step.
    private HashSet<ulong> _touching = new(256);
    private HashSet<ulong> _touchingNow = new(256);

    private TriggerEntry[] _entries = new TriggerEntry[32];
    private int _entryCount;
    private bool _stepping;
    private int _nextId = 1;

    public PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Active and enabled colliders taking part.</summary>
    public int ColliderCount => _count;

    /// <summary>Active and enabled rigid bodies.</summary>
    public int RigidbodyCount => _bodies.Count;

    /// <summary>Trigger pairs that touched at the last step.</summary>
    public int ContactCount => _touching.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (_count == _proxies.Length)
        {
            Array.Resize(ref _proxies, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }

        int slot = _count++;
        var owner = c.GameObject;
        _proxies[slot] = new ColliderProxy
        {
            Collider = c,
            Owner = owner,
            Transform = owner.Transform,
            Id = _nextId++,
            TransformVersion = -1,
            ShapeVersion = c.ShapeVersion - 1,
            Fresh = true,
        };
        _order[slot] = slot;
        c.World = this;
        c.Slot = slot;
        c.ProxyId = _proxies[slot].Id;
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        int slot = c.Slot;
        int last = --_count;

        // Keep the sort order: drop this slot from it, and rename the last slot (moved into this one).
        int w = 0;
        for (int r = 0; r <= last; r++)
        {
            int s = _order[r];
            if (s == slot) continue;
            _order[w++] = s == last ? slot : s;
        }

        if (slot != last)
        {
            _proxies[slot] = _proxies[last];
            _proxies[slot].Collider.Slot = slot;
        }

        _proxies[last] = default;
        c.World = null;
        c.Slot = -1;
        c.ProxyId = 0;
    }

    private bool IsRegistered(Collider c) =>
        ReferenceEquals(c.World, this) && c.Slot >= 0 && c.Slot < _count && ReferenceEquals(_proxies[c.Slot].Collider, c);

    internal void Register(Rigidbody body)
    {
        if (IsRegistered(body)) return;
        body.World = this;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!IsRegistered(body)) return;
        int slot = body.Slot;
        int last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }

        _bodies.RemoveAt(last);
        body.World = null;
        body.Slot = -1;
    }

    private bool IsRegistered(Rigidbody b) =>
        ReferenceEquals(b.World, this) && b.Slot >= 0 && b.Slot < _bodies.Count && ReferenceEquals(_bodies[b.Slot], b);

    // ---- the step ----

    /// <summary>One physics step of <paramref name="dt"/> seconds: bodies move, then new trigger contacts are reported.</summary>
    internal void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("A physics step cannot run inside another.");
        _stepping = true;
        try
        {
            StepCount++;
            Integrate(dt);
            FindContacts();
            for (int i = 0; i < _count; i++) _proxies[i].Previous = _proxies[i].Shape.Center;
        }
        finally
        {
            _stepping = false;
        }

        // Reported after every test is done, so the callbacks may move, create, disable or destroy objects.
        ReportEntries();
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, gravity);
    }

    private void FindContacts()
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _proxies[i];
            Refresh(ref p);
            if (p.Fresh)
            {
                p.Previous = p.Shape.Center;
                p.Fresh = false;
            }

            p.IsTrigger = p.Collider.IsTrigger;
            var e = p.Shape.Extents;
            p.SweptMin = Vector3.Min(p.Previous, p.Shape.Center) - e;
            p.SweptMax = Vector3.Max(p.Previous, p.Shape.Center) + e;
        }

        SortByLowX(n);

        for (int a = 0; a < n; a++)
        {
            ref var pa = ref _proxies[_order[a]];
            float maxX = pa.SweptMax.X;
            for (int b = a + 1; b < n; b++)
            {
                ref var pb = ref _proxies[_order[b]];
                if (pb.SweptMin.X > maxX) break;

                // Pairs without a trigger need a contact response, which this game does not use; a solver for
                // solid contacts would take those pairs here.
                if (!pa.IsTrigger && !pb.IsTrigger) continue;
                if (ReferenceEquals(pa.Owner, pb.Owner)) continue;
                if (pb.SweptMin.Y > pa.SweptMax.Y || pa.SweptMin.Y > pb.SweptMax.Y) continue;
                if (pb.SweptMin.Z > pa.SweptMax.Z || pa.SweptMin.Z > pb.SweptMax.Z) continue;
                if (!ShapeMath.SweptOverlap(pa.Shape, pa.Previous, pb.Shape, pb.Previous)) continue;

                ulong key = PairKey(pa.Id, pb.Id);
                _touchingNow.Add(key);
                if (!_touching.Contains(key)) AddEntry(ref pa, ref pb);
            }
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
        _touchingNow.Clear();
    }

    private void SortByLowX(int n)
    {
        var order = _order;
        var proxies = _proxies;
        for (int i = 1; i < n; i++)
        {
            int s = order[i];
            float x = proxies[s].SweptMin.X;
            int j = i - 1;
            while (j >= 0 && proxies[order[j]].SweptMin.X > x)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = s;
        }
    }

    private static ulong PairKey(int idA, int idB) =>
        idA < idB ? ((ulong)(uint)idA << 32) | (uint)idB : ((ulong)(uint)idB << 32) | (uint)idA;

    private void AddEntry(ref ColliderProxy a, ref ColliderProxy b)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entryCount * 2);

        // Lower id first, so the order of the two sides does not depend on where the objects stand.
        bool aFirst = a.Id < b.Id;
        ref var e = ref _entries[_entryCount++];
        e.A = aFirst ? a.Collider : b.Collider;
        e.IdA = aFirst ? a.Id : b.Id;
        e.B = aFirst ? b.Collider : a.Collider;
        e.IdB = aFirst ? b.Id : a.Id;
    }

    private void ReportEntries()
    {
        int n = _entryCount;
        if (n == 0) return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = _entries[i];
                Notify(e.A.OwnerOrNull, e.B, e);
                Notify(e.B.OwnerOrNull, e.A, e);
            }
        }
        finally
        {
            Array.Clear(_entries, 0, n);
            _entryCount = 0;
        }
    }

    /// <summary>Tells every active and enabled component of <paramref name="owner"/> that <paramref name="other"/> entered.</summary>
    private void Notify(GameObject? owner, Collider other, in TriggerEntry e)
    {
        if (owner is null) return;
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // An earlier callback may have disabled, deactivated or destroyed either side: the pair is then over.
            if (!StillTaking(e.A, e.IdA) || !StillTaking(e.B, e.IdB)) return;
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            Call(c, other);
        }
    }

    private static bool StillTaking(Collider c, int id) => c.ProxyId == id && c.IsActiveAndEnabled;

    private void Call(Component c, Collider other)
    {
        var engine = _scene.EngineOrNull;
        if (engine is null || engine.RethrowExceptions)
        {
            c.OnTriggerEnter(other);
            return;
        }

        try
        {
            c.OnTriggerEnter(other);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"{c}: {ex}");
        }
    }

    /// <summary>Brings the proxy's world shape up to date with its transform and sizes.</summary>
    private static void Refresh(ref ColliderProxy p)
    {
        int tv = p.Transform.Version;
        int sv = p.Collider.ShapeVersion;
        if (tv == p.TransformVersion && sv == p.ShapeVersion) return;
        p.Shape = p.Collider.ComputeWorldShape();
        p.TransformVersion = tv;
        p.ShapeVersion = sv;
    }

    // ---- ray casts ----

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders that contain the ray's
    /// origin are not hit; triggers are hit unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, hitTriggers);

    /// <inheritdoc cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool)"/>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _proxies[i];
            if (!hitTriggers && p.Collider.IsTrigger) continue;
            Refresh(ref p);
            float limit = MathF.Min(maxDistance, bestDistance);
            if (!ShapeMath.Raycast(p.Shape, ray.Origin, ray.Direction, limit, out float distance, out Vector3 normal)) continue;
            if (distance < bestDistance || best < 0)
            {
                best = i;
                bestDistance = distance;
                bestNormal = normal;
            }
        }

        if (best < 0) return false;
        hit = new RaycastHit(_proxies[best].Collider, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true) =>
        RaycastAll(new Ray(origin, direction), maxDistance, hitTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit along the ray, nearest first; returns their number.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        results.Clear();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _proxies[i];
            if (!hitTriggers && p.Collider.IsTrigger) continue;
            Refresh(ref p);
            if (!ShapeMath.Raycast(p.Shape, ray.Origin, ray.Direction, maxDistance, out float distance, out Vector3 normal)) continue;

            var hit = new RaycastHit(p.Collider, ray.GetPoint(distance), normal, distance);
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > distance) at--;
            results.Insert(at, hit);
        }

        return results.Count;
    }
}
