using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The physics step: moves the rigid bodies, finds which collider pairs touch (through a spatial
/// hash, so the cost grows with the colliders and not with their pairs), and reports each trigger
/// contact once when it begins and once when it ends, to the components of both objects.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    readonly SlotList<Collider> colliders = new();
    readonly SlotList<Rigidbody> bodies = new();
    readonly Dictionary<long, Contact> contacts = new();
    readonly List<ContactEvent> events = new();
    readonly List<long> stale = new();
    readonly List<Component> receivers = new();
    readonly SpatialHash hash = new();
    readonly uint[] ignoredLayers = new uint[32];
    Snapshot[] snapshot = new Snapshot[64];
    int snapshotCount;
    int stamp;
    bool delivering;

    internal Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Off: every pair is tested (the baseline the broad phase is measured against).</summary>
    internal bool UseBroadPhase { get; set; } = true;

    /// <summary>Trigger contacts going on now.</summary>
    public int ContactCount => contacts.Count;

    public override void FixedStep()
    {
        var dt = Time.fixedDeltaTime;
        bodies.Compact();
        for (var i = 0; i < bodies.Count; i++)
            bodies[i]?.Integrate(gravity, dt);
        FindContacts();
        Deliver();
    }

    internal void Register(Collider c)
    {
        colliders.Add(c);
    }

    /// <summary>A collider going away ends its contacts; their exits go out with the next delivery.</summary>
    internal void Unregister(Collider c)
    {
        colliders.Remove(c);
        stale.Clear();
        foreach (var (key, contact) in contacts)
        {
            if (contact.a == c || contact.b == c)
                stale.Add(key);
        }

        EndStaleContacts();
        if (!delivering && EngineHost.Current != null)
            Deliver();
    }

    internal void Register(Rigidbody body)
    {
        bodies.Add(body);
    }

    internal void Unregister(Rigidbody body) => bodies.Remove(body);

    internal void IgnoreLayers(int l1, int l2, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[l1] |= 1u << l2;
            ignoredLayers[l2] |= 1u << l1;
        }
        else
        {
            ignoredLayers[l1] &= ~(1u << l2);
            ignoredLayers[l2] &= ~(1u << l1);
        }
    }

    internal bool IsIgnored(int l1, int l2) => (ignoredLayers[l1 & 31] & (1u << (l2 & 31))) != 0;

    internal bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        colliders.Compact();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if ((layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (!c.ToShape().Raycast(ray, best, out var d, out var n))
                continue;
            best = d;
            hit = new RaycastHit(ray.GetPoint(d), n, d, c);
            found = true;
        }

        return found;
    }

    internal int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider>? list, Collider[]? buffer)
    {
        var probe = WorldShape.Capsule(centre, centre, radius);
        var count = 0;
        colliders.Compact();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if ((layerMask & (1 << c.gameObject.layer)) == 0 || !probe.Overlaps(c.ToShape()))
                continue;
            if (buffer != null)
            {
                if (count == buffer.Length)
                    break;
                buffer[count] = c;
            }

            list?.Add(c);
            count++;
        }

        return count;
    }

    void FindContacts()
    {
        stamp++;
        colliders.Compact();
        var n = colliders.Count;
        if (snapshot.Length < n)
            snapshot = new Snapshot[Math.Max(n, snapshot.Length * 2)];

        // Entries past this step's colliders would keep colliders that have gone (and their objects) alive.
        if (snapshotCount > n)
            Array.Clear(snapshot, n, snapshotCount - n);
        snapshotCount = n;
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i]!;
            var shape = c.ToShape();
            var (min, max) = shape.Bounds();
            snapshot[i] = new Snapshot(c, shape, min, max, c.gameObject.layer, c.isTrigger);
        }

        if (UseBroadPhase)
        {
            hash.Build(snapshot.AsSpan(0, n));
            hash.ForEachCandidate(this);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                    TestPair(i, j);
            }
        }

        stale.Clear();
        foreach (var (key, contact) in contacts)
        {
            if (contact.stamp != stamp)
                stale.Add(key);
        }

        EndStaleContacts();
    }

    /// <summary>Drops the contacts listed in <see cref="stale"/>; those that were reported get their exit.</summary>
    void EndStaleContacts()
    {
        foreach (var key in stale)
        {
            contacts.Remove(key, out var contact);
            if (contact.entered)
                events.Add(new ContactEvent(key, contact.a, contact.b, false));
        }
    }

    /// <summary>Narrow phase of one candidate pair (indices into this step's snapshot).</summary>
    internal void TestPair(int i, int j)
    {
        ref readonly var x = ref snapshot[i];
        ref readonly var y = ref snapshot[j];
        if (!MayTouch(x, y))
            return;
        if (x.max.X < y.min.X || y.max.X < x.min.X || x.max.Y < y.min.Y || y.max.Y < x.min.Y || x.max.Z < y.min.Z || y.max.Z < x.min.Z)
            return;
        // Bodies are looked up only for pairs whose bounds meet, nothing having changed since the snapshot.
        if (x.collider.gameObject == y.collider.gameObject || SameBody(x.collider, y.collider))
            return;
        if (!x.shape.Overlaps(y.shape))
            return;
        var (a, b) = x.collider.Id < y.collider.Id ? (x.collider, y.collider) : (y.collider, x.collider);
        var key = ((long)a.Id << 32) | (uint)b.Id;
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out var existed);
        if (!existed)
        {
            contact = new Contact(a, b);
            events.Add(new ContactEvent(key, a, b, true));
        }

        contact.stamp = stamp;
    }

    /// <summary>The cheap filters, run before any geometry: one side must be a trigger, on layers that touch.</summary>
    internal bool MayTouch(in Snapshot x, in Snapshot y) => (x.trigger || y.trigger) && !IsIgnored(x.layer, y.layer);

    internal ref readonly Snapshot At(int i) => ref snapshot[i];

    void Deliver()
    {
        if (delivering)
            return;
        delivering = true;
        try
        {
            // Handlers may disable colliders, which appends exits; the loop picks those up too.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.enter)
                {
                    ref var contact = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, e.key);
                    if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref contact))
                        continue;
                    contact.entered = true;
                }

                Send(e.a, e.b, e.enter);
                Send(e.b, e.a, e.enter);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    void Send(Collider self, Collider other, bool enter)
    {
        if (!self)
            return;
        receivers.Clear();
        receivers.AddRange(self.gameObject.components);
        foreach (var r in receivers)
        {
            if (!r.isActiveAndEnabled)
                continue;
            try
            {
                if (enter)
                    r.CallOnTriggerEnter(other);
                else
                    r.CallOnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, r);
            }
        }

        receivers.Clear();
    }

    public override void Dispose()
    {
        colliders.Clear();
        bodies.Clear();
        contacts.Clear();
        events.Clear();
    }

    static bool SameBody(Collider a, Collider b)
    {
        var body = a.attachedRigidbody;
        return body != null && body == b.attachedRigidbody;
    }

    internal readonly record struct Snapshot(Collider collider, WorldShape shape, Vector3 min, Vector3 max, int layer, bool trigger);

    struct Contact(Collider a, Collider b)
    {
        public readonly Collider a = a;
        public readonly Collider b = b;
        public int stamp;
        public bool entered;
    }

    readonly record struct ContactEvent(long key, Collider a, Collider b, bool enter);
}
