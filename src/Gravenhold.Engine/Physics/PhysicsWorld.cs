using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Physics;

/// <summary>
/// The battlefield's physics: bodies, colliders, contacts and queries.
/// <para>
/// Each physics step (run by the world after every <see cref="Behaviour.FixedUpdate"/>, 0.02 game seconds at a
/// time, none at time scale 0) moves the non-kinematic bodies, then finds the colliders that touch and compares
/// them with the previous step's: a new contact raises enter, a lost one raises exit, on every behaviour of both
/// objects (and of the body's object when a collider sits on a child of its body). The callbacks run after the
/// whole step is computed, in a fixed order, so they may freely move, enable, disable or destroy objects.
/// </para>
/// <para>
/// Which pairs make contacts: two enabled colliders on active objects, on layers that the collision matrix lets
/// meet, not on the same object or body, of which at least one is a trigger or belongs to a
/// <see cref="Rigidbody"/> (a kinematic one counts). Two static solid colliders never meet. When either collider is
/// a trigger the pair raises trigger enter and exit, else collision enter and exit with a contact point.
/// A collider that leaves the world (disabled, deactivated, destroyed) ends its contacts at once, raising exit on
/// both sides (when it leaves inside a contact callback, right after that callback). A behaviour receives contact
/// callbacks whether or not it is itself enabled. Everything here runs on the main thread.
/// </para>
/// <para>
/// Queries (<see cref="Raycast"/>, <see cref="RaycastAll"/>, <see cref="OverlapSphere"/>, <see cref="CheckSphere"/>)
/// see every collider where it is now, filter by layer mask, skip triggers unless asked, and allocate nothing.
/// </para>
/// The broadphase sorts the colliders' boxes along X each step (insertion sort, cheap because the order hardly
/// changes between steps) and sweeps them; contacts live in reused arrays, so a steady step allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxSweepSamples = 32;

    private readonly World _world;
    private readonly uint[] _ignore = new uint[Layers.Count];

    // The colliders in the step's order (by the low x of their swept boxes, as of the last step), each with what the
    // broadphase reads of it: walking the crowd reads one array in order instead of every collider object.
    private Placed[] _colliders = new Placed[64];
    private int _colliderCount;
    private int _colliderHoles;
    private Rigidbody?[] _bodies = new Rigidbody?[32];
    private int _bodyCount;
    private int _bodyHoles;

    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private readonly Dictionary<long, int> _contactIndex = new();
    private readonly List<PendingEvent> _pending = new();
    private readonly Stack<Collision> _collisionPool = new();
    private int _stamp;
    private int _matrixVersion;
    private int _placedMatrixVersion;
    private int _serial;
    private int _nextId;
    private bool _dispatching;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>The acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public int ColliderCount => _colliderCount - _colliderHoles;

    public int BodyCount => _bodyCount - _bodyHoles;

    /// <summary>Contacts that were found in the last step and have not ended since.</summary>
    public int ContactCount => _contactCount;

    // ------------------------------------------------------------------ collision matrix

    /// <summary>Stops (or restores) contacts between colliders on layers <paramref name="a"/> and <paramref name="b"/>. Queries are not affected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is 0 to 31.");
        if ((uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is 0 to 31.");
        _matrixVersion++;
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignore[a] & (1u << b)) != 0;

    /// <summary>True while the two colliders have a contact (found by the last step, not ended since).</summary>
    public bool AreTouching(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _contactIndex.ContainsKey(KeyOf(a, b));

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> whose object's layer is in
    /// <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that collider.
    /// The direction need not be of unit length.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, out var dir)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i].Collider;
            if (c == null || !Passes(c, layerMask, includeTriggers)) continue;
            c.Refresh();
            if (!c.Shape.Bounds.IntersectRay(ray.Origin, dir, best, out _)) continue;
            if (!ShapeMath.Raycast(c.Shape, ray.Origin, dir, best, out float distance, out var normal)) continue;
            if (found && distance >= best) continue;
            found = true;
            best = distance;
            hit = new RaycastHit(c, ray.Origin + dir * distance, normal, distance);
        }
        return found;
    }

    /// <summary>
    /// Every collider the ray enters, nearest first, into <paramref name="results"/>; returns how many were
    /// written. When there are more hits than room, the nearest are kept.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareRay(ray, maxDistance, out var dir)) return 0;
        int count = 0;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i].Collider;
            if (c == null || !Passes(c, layerMask, includeTriggers)) continue;
            float limit = count == results.Length ? results[count - 1].Distance : maxDistance;
            c.Refresh();
            if (!c.Shape.Bounds.IntersectRay(ray.Origin, dir, limit, out _)) continue;
            if (!ShapeMath.Raycast(c.Shape, ray.Origin, dir, limit, out float distance, out var normal)) continue;
            if (count == results.Length && distance >= limit) continue;
            int pos = count < results.Length ? count++ : results.Length - 1;
            while (pos > 0 && results[pos - 1].Distance > distance)
            {
                results[pos] = results[pos - 1];
                pos--;
            }
            results[pos] = new RaycastHit(c, ray.Origin + dir * distance, normal, distance);
        }
        return count;
    }

    /// <summary>The colliders that overlap or touch the sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask,
        bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        var probe = WorldShape.Sphere(center, radius);
        int count = 0;
        for (int i = 0; i < _colliderCount && count < results.Length; i++)
        {
            var c = _colliders[i].Collider;
            if (c == null || !Passes(c, layerMask, includeTriggers)) continue;
            c.Refresh();
            if (!probe.Bounds.Intersects(c.Shape.Bounds)) continue;
            if (ShapeMath.Overlap(probe, c.Shape, out _, out _)) results[count++] = c;
        }
        return count;
    }

    /// <summary>True when some collider overlaps or touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        if (!(radius >= 0f)) return false;
        var probe = WorldShape.Sphere(center, radius);
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i].Collider;
            if (c == null || !Passes(c, layerMask, includeTriggers)) continue;
            c.Refresh();
            if (probe.Bounds.Intersects(c.Shape.Bounds) && ShapeMath.Overlap(probe, c.Shape, out _, out _)) return true;
        }
        return false;
    }

    private static bool PrepareRay(Ray ray, float maxDistance, out Vector3 dir)
    {
        float len = ray.Direction.Length();
        dir = len > 1e-12f ? ray.Direction / len : Vector3.Zero;
        return len > 1e-12f && maxDistance >= 0f;
    }

    private static bool Passes(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && (layerMask & (1 << LayerOf(c))) != 0;

    private static int LayerOf(Collider c)
    {
        // The layer read before, unless some layer changed since: the collider's object then stays unread.
        int writes = SceneObject.LayerWrites;
        if (c.LayerReadAt != writes)
        {
            c.LayerRead = c.SceneObject.Layer;
            c.LayerReadAt = writes;
        }
        int layer = c.LayerRead;
        return (uint)layer < Layers.Count ? layer : Layers.Default;
    }

    // ------------------------------------------------------------------ membership

    private ListRoom _colliderRoom, _bodyRoom;

    /// <summary>
    /// Room for every collider that exists, enabled or not, so one enabled does not grow the list; the step's
    /// buffers per collider follow the list's size.
    /// </summary>
    internal void KeepColliderRoom(int delta) => _colliderRoom.Keep(ref _colliders, delta);

    /// <summary>Room for every body that exists, enabled or not.</summary>
    internal void KeepBodyRoom(int delta) => _bodyRoom.Keep(ref _bodies, delta);

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Owner = this;
        if (c.Id == 0) c.Id = ++_nextId;
        c.PlacedStamp = -1;
        if (_colliderCount == _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
        c.Slot = _colliderCount;
        _colliders[_colliderCount++] = new Placed { Collider = c };
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.Owner, this) || c.Slot < 0) return;
        _colliders[c.Slot] = default;
        c.Slot = -1;
        _colliderHoles++;
        EndContactsOf(c);
        c.Owner = null;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        b.Owner = this;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.Slot = _bodyCount;
        _bodies[_bodyCount++] = b;
        b.Transform.RelinkChanged();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!ReferenceEquals(b.Owner, this) || b.Slot < 0) return;
        _bodies[b.Slot] = null;
        b.Slot = -1;
        _bodyHoles++;
        b.Owner = null;
        b.Transform.RelinkChanged();
    }

    private void CompactBodies()
    {
        if (_bodyHoles == 0) return;
        int write = 0;
        for (int read = 0; read < _bodyCount; read++)
        {
            var b = _bodies[read];
            if (b == null) continue;
            b.Slot = write;
            _bodies[write++] = b;
        }
        Array.Clear(_bodies, write, _bodyCount - write);
        _bodyCount = write;
        _bodyHoles = 0;
    }

    // ------------------------------------------------------------------ the step

    /// <summary>One physics step of <paramref name="dt"/> game seconds: integration, contacts, then their callbacks.</summary>
    internal void Step(float dt)
    {
        CompactBodies();
        var gravity = Gravity;
        for (int i = 0; i < _bodyCount; i++) _bodies[i]!.Integrate(gravity, dt);

        _stamp++;
        PlaceColliders();
        SortColliders();
        FindContacts();
        EndLostContacts();
        DispatchPending();
    }

    /// <summary>
    /// Places every collider for this step and notes which are settled: in the world through the last step too, with
    /// the same shape, layer, trigger flag, body and sweep, under the same collision matrix. Everything a pair's test
    /// reads is then as it was, so two settled colliders touch now exactly when they touched in the last step, with
    /// the same point and normal: their pair is not tested again and its contact, if any, simply goes on. (Parked
    /// units standing on one spot would otherwise test every pair among them every step.) The places of colliders
    /// that left since the last step are closed up on the way, the others keeping their order.
    /// </summary>
    private void PlaceColliders()
    {
        bool sameMatrix = _placedMatrixVersion == _matrixVersion;
        _placedMatrixVersion = _matrixVersion;
        int lastStamp = _stamp - 1;
        var placed = _colliders;
        int write = 0;
        long contacts = 0;
        for (int read = 0; read < _colliderCount; read++)
        {
            var c = placed[read].Collider;
            if (c == null) continue;
            if (write != read) c.Slot = write;
            ref var p = ref placed[write++];
            c.Refresh();
            var body = c.CachedBody;
            bool trigger = c.IsTrigger;
            var bounds = c.Shape.Bounds;
            var min = bounds.Min;
            var max = bounds.Max;
            c.SweepOffset = Vector3.Zero;
            if (body is { IsKinematic: false, CollisionDetection: CollisionDetectionMode.Continuous } && body.StepDelta != Vector3.Zero)
            {
                c.SweepOffset = body.StepDelta;
                min = Vector3.Min(min, bounds.Min - body.StepDelta);
                max = Vector3.Max(max, bounds.Max - body.StepDelta);
            }

            int layer = LayerOf(c);
            // A shape not built again since it was placed is the one placed: its bits need no comparing.
            bool settled = sameMatrix && c.PlacedStamp == lastStamp && layer == c.PlacedLayer && trigger == c.PlacedTrigger &&
                ReferenceEquals(body, c.PlacedBody) && c.SweepOffset == c.PlacedSweep &&
                (!c.Reshaped || WorldShape.SameBits(c.Shape, c.PlacedShape));
            p = new Placed
            {
                Collider = c,
                Min = min,
                Max = max,
                Group = 2 * layer + (trigger || body != null ? 1 : 0),
                Settled = settled,
            };
            c.Settled = settled;
            c.PlacedStamp = _stamp;
            c.Reshaped = false;
            if (settled) continue;
            contacts += c.ContactCount;
            c.PlacedLayer = layer;
            c.PlacedTrigger = trigger;
            c.PlacedBody = body;
            c.PlacedSweep = c.SweepOffset;
            c.PlacedShape = c.Shape;
        }
        if (write < _colliderCount) Array.Clear(placed, write, _colliderCount - write);
        _colliderCount = write;
        _colliderHoles = 0;
        _unsettledContacts = contacts;
        _unsettledTouches = 0;
    }

    // The contacts that colliders not settled in this step had as it began or began in it, and the touches they
    // had in it: a contact was lost exactly when the two differ (each such collider is touched at most once per
    // contact, and once for every contact it keeps).
    private long _unsettledContacts, _unsettledTouches;

    /// <summary>
    /// One collider's place in the step, in the step's order: its swept box, its group (layer and whether it takes
    /// part in contacts on its own, a trigger or a body) and whether it is settled; all the broadphase reads of it.
    /// </summary>
    private struct Placed
    {
        public Collider? Collider;
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>Twice the layer, plus one for a trigger or a collider with a body.</summary>
        public int Group;

        public bool Settled;

        public readonly bool StepActive => (Group & 1) != 0;

        public readonly int Layer => Group >> 1;
    }

    /// <summary>The low corner of the swept box this step placed (for tests).</summary>
    internal Vector3 PlacedMin(Collider c) => c.Slot >= 0 && ReferenceEquals(c.Owner, this) ? _colliders[c.Slot].Min : default;

    // The sort's keys and the order it finds, kept apart from the colliders: the insertion sort then shifts plain
    // numbers, and each collider is moved at most once, into its new place.
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];
    private Placed[] _sortScratch = new Placed[64];

    /// <summary>
    /// Orders the colliders by the low x of their swept boxes: an insertion sort, cheap because the order hardly
    /// changes between steps, and stable, so colliders with equal keys stay in the order of the last step.
    /// </summary>
    private void SortColliders()
    {
        var a = _colliders;
        int n = _colliderCount;
        if (_sortKeys.Length < n)
        {
            // Sized like the collider list, as the step's other buffers are, so they grow with it and not mid-battle.
            int size = Math.Max(a.Length, _sortKeys.Length * 2);
            _sortKeys = new float[size];
            _sortOrder = new int[size];
            _sortScratch = new Placed[size];
        }
        var keys = _sortKeys;
        var order = _sortOrder;
        for (int i = 0; i < n; i++)
        {
            keys[i] = a[i].Min.X;
            order[i] = i;
        }
        int firstMoved = n;
        for (int i = 1; i < n; i++)
        {
            float key = keys[i];
            int j = i - 1;
            if (!(keys[j] > key)) continue;
            int index = order[i];
            do
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }
            while (j >= 0 && keys[j] > key);
            keys[j + 1] = key;
            order[j + 1] = index;
            firstMoved = Math.Min(firstMoved, j + 1);
        }
        if (firstMoved == n) return;
        var scratch = _sortScratch;
        Array.Copy(a, firstMoved, scratch, firstMoved, n - firstMoved);
        for (int i = firstMoved; i < n; i++)
        {
            int from = order[i];
            if (from == i) continue;
            a[i] = scratch[from];
            a[i].Collider!.Slot = i;
        }
        Array.Clear(scratch, firstMoved, n - firstMoved);
    }

    /// <summary>From this many colliders on, candidate pairs come from a grid over the ground instead of the sweep alone.</summary>
    internal int GridThreshold = 192;

    private void FindContacts()
    {
        if (_colliderCount >= GridThreshold && FindContactsByGrid()) return;
        var arr = _colliders;
        int n = _colliderCount;
        // A settled collider is only paired with the colliders after it that are not: those it skips over are
        // settled too, so the pairs tested and their order are the plain sweep's.
        if (_nextUnsettled.Length < n + 1) _nextUnsettled = new int[Math.Max(arr.Length + 1, _nextUnsettled.Length * 2)];
        _nextUnsettled[n] = n;
        for (int k = n - 1; k >= 0; k--) _nextUnsettled[k] = arr[k].Settled ? _nextUnsettled[k + 1] : k;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref arr[i];
            float maxX = a.Max.X;
            bool settled = a.Settled;
            for (int j = settled ? _nextUnsettled[i + 1] : i + 1; j < n; j = settled ? _nextUnsettled[j + 1] : j + 1)
            {
                ref var b = ref arr[j];
                if (b.Min.X > maxX) break;
                if (!a.StepActive && !b.StepActive) continue;
                if (settled && b.Settled) continue;
                if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y ||
                    b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z) continue;
                TestPair(a.Collider!, b.Collider!);
            }
        }
    }

    private int[] _nextUnsettled = new int[64];

    // The grid's reused buffers: each collider's cell rectangle, the colliders listed per cell, and candidate pairs.
    private int[] _cellX0 = new int[64], _cellX1 = new int[64], _cellZ0 = new int[64], _cellZ1 = new int[64];
    private uint[] _ignoredBy = new uint[64], _layerBit = new uint[64];
    private int[] _groupOf = new int[64];
    private int[] _byLayer = new int[64];
    private readonly int[] _groupStart = new int[2 * Layers.Count];
    private readonly int[] _groupCount = new int[2 * Layers.Count];

    /// <summary>From this many colliders in one cell on, its pairs are taken group by group (only groups that can meet).</summary>
    internal int CellLayerThreshold = 8;
    private int[] _cellStart = new int[256];
    private int[] _cellEntries = new int[256];
    private int[] _large = new int[16];
    private long[] _pairs = new long[256];

    private const int MaxGridCells = 1 << 14;
    private const int MaxCellsPerCollider = 64;

    /// <summary>
    /// The same pairs the sweep would test, in the same order, found through a grid over x and z: a crowded, narrow
    /// field makes the sweep along x compare nearly every pair. Each collider is listed in the cells its bounds
    /// cover (one much larger than a cell is paired with everything instead); a pair is taken in the first cell they
    /// share, then all pairs are sorted into sweep order (by their places along x) before they are tested, so the
    /// contacts and their callbacks come exactly as from the sweep. False when the field does not suit a grid.
    /// </summary>
    private bool FindContactsByGrid()
    {
        var arr = _colliders;
        int n = _colliderCount;
        if (_cellX0.Length < n)
        {
            int size = Math.Max(arr.Length, _cellX0.Length * 2);
            _cellX0 = new int[size];
            _cellX1 = new int[size];
            _cellZ0 = new int[size];
            _cellZ1 = new int[size];
            _ignoredBy = new uint[size];
            _layerBit = new uint[size];
            _groupOf = new int[size];
        }

        // The cell edge: twice the mean footprint, so a typical collider covers one to four cells.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, footprint = 0f;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref arr[i];
            // A pair the collision matrix keeps apart would be dropped by its test: it is not listed at all (callbacks
            // wait for the end of the step, so no layer changes before the tests).
            int layer = c.Layer;
            _ignoredBy[i] = _ignore[layer];
            _layerBit[i] = 1u << layer;
            _groupOf[i] = c.Group;
            minX = MathF.Min(minX, c.Min.X);
            minZ = MathF.Min(minZ, c.Min.Z);
            maxX = MathF.Max(maxX, c.Max.X);
            maxZ = MathF.Max(maxZ, c.Max.Z);
            footprint += MathF.Max(c.Max.X - c.Min.X, c.Max.Z - c.Min.Z);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ)) return false;
        float cell = MathF.Max(2f * footprint / n, 1e-2f);
        float spanX = (maxX - minX) / cell, spanZ = (maxZ - minZ) / cell;
        if (spanX * spanZ > MaxGridCells)
        {
            cell *= MathF.Sqrt(spanX * spanZ / MaxGridCells);
            spanX = (maxX - minX) / cell;
            spanZ = (maxZ - minZ) / cell;
        }
        int cols = (int)spanX + 1, rows = (int)spanZ + 1;
        int cells = cols * rows;
        if (cells <= 0 || cells > 4 * MaxGridCells) return false;
        float inv = 1f / cell;

        // Count, then fill, the colliders of each cell; a collider's own order along x is kept within each cell.
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        int largeCount = 0, entries = 0;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref arr[i];
            int x0 = Math.Clamp((int)((c.Min.X - minX) * inv), 0, cols - 1);
            int x1 = Math.Clamp((int)((c.Max.X - minX) * inv), 0, cols - 1);
            int z0 = Math.Clamp((int)((c.Min.Z - minZ) * inv), 0, rows - 1);
            int z1 = Math.Clamp((int)((c.Max.Z - minZ) * inv), 0, rows - 1);
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                if (largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[largeCount++] = i;
                _cellX0[i] = -1;
                continue;
            }
            _cellX0[i] = x0;
            _cellX1[i] = x1;
            _cellZ0[i] = z0;
            _cellZ1[i] = z1;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * cols + x + 1]++;
            entries += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
        if (_cellEntries.Length < entries) _cellEntries = new int[Math.Max(entries, _cellEntries.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            if (_cellX0[i] < 0) continue;
            for (int z = _cellZ0[i]; z <= _cellZ1[i]; z++)
                for (int x = _cellX0[i]; x <= _cellX1[i]; x++) _cellEntries[_cellStart[z * cols + x]++] = i;
        }
        // Filling moved each start to the next cell's; shift them back.
        for (int k = cells; k > 0; k--) _cellStart[k] = _cellStart[k - 1];
        _cellStart[0] = 0;

        int pairCount = 0;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < cols; x++)
            {
                int cellIndex = z * cols + x;
                int from = _cellStart[cellIndex], to = _cellStart[cellIndex + 1];
                if (to - from >= CellLayerThreshold)
                {
                    PairCellByLayer(ref pairCount, from, to, x, z);
                    continue;
                }
                for (int p = from; p < to; p++)
                {
                    int i = _cellEntries[p];
                    for (int q = p + 1; q < to; q++)
                    {
                        int j = _cellEntries[q];
                        // The pair belongs to the first cell both cover.
                        if ((_ignoredBy[i] & _layerBit[j]) != 0) continue;
                        if (Math.Max(_cellX0[i], _cellX0[j]) != x || Math.Max(_cellZ0[i], _cellZ0[j]) != z) continue;
                        if (Overlaps(in arr[i], in arr[j])) AddPair(ref pairCount, i, j);
                    }
                }
            }
        }
        for (int l = 0; l < largeCount; l++)
        {
            int i = _large[l];
            for (int j = 0; j < n; j++)
            {
                if (j == i || (_cellX0[j] < 0 && j < i) || (_ignoredBy[i] & _layerBit[j]) != 0) continue;
                if (Overlaps(in arr[i], in arr[j])) AddPair(ref pairCount, Math.Min(i, j), Math.Max(i, j));
            }
        }

        Array.Sort(_pairs, 0, pairCount);
        for (int k = 0; k < pairCount; k++)
        {
            long key = _pairs[k];
            TestPair(arr[(int)(key >> 32)].Collider!, arr[(int)(key & 0xffffffff)].Collider!);
        }
        return true;
    }

    /// <summary>
    /// The pairs of one crowded cell, as the plain loop over it would list them (the list is sorted afterwards, so
    /// only which pairs are listed matters): its colliders are grouped by layer and by whether they take part in
    /// contacts on their own (a trigger or a body), and only groups that can meet are paired: two that may not by
    /// the collision matrix, or two that neither can start a contact, are never compared. A crowd of plain colliders
    /// costs nothing among itself.
    /// </summary>
    private void PairCellByLayer(ref int pairCount, int from, int to, int x, int z)
    {
        var arr = _colliders;
        int k = to - from;
        if (_byLayer.Length < k) _byLayer = new int[Math.Max(_colliders.Length, _byLayer.Length * 2)];
        ulong present = 0;
        for (int p = from; p < to; p++)
        {
            int group = _groupOf[_cellEntries[p]];
            if ((present & (1UL << group)) == 0)
            {
                present |= 1UL << group;
                _groupCount[group] = 0;
            }
            _groupCount[group]++;
        }
        int start = 0;
        for (ulong rest = present; rest != 0; rest &= rest - 1)
        {
            int group = System.Numerics.BitOperations.TrailingZeroCount(rest);
            _groupStart[group] = start;
            start += _groupCount[group];
            _groupCount[group] = _groupStart[group];
        }
        // Filled in the cell's order; _groupCount now holds each group's end.
        for (int p = from; p < to; p++)
        {
            int i = _cellEntries[p];
            _byLayer[_groupCount[_groupOf[i]]++] = i;
        }
        for (ulong restA = present; restA != 0; restA &= restA - 1)
        {
            int ga = System.Numerics.BitOperations.TrailingZeroCount(restA);
            int a0 = _groupStart[ga], a1 = _groupCount[ga];
            for (ulong restB = present & ~((1UL << ga) - 1); restB != 0; restB &= restB - 1)
            {
                int gb = System.Numerics.BitOperations.TrailingZeroCount(restB);
                if ((ga & 1) == 0 && (gb & 1) == 0) continue;
                if ((_ignore[ga >> 1] & (1u << (gb >> 1))) != 0) continue;
                int b1 = _groupCount[gb];
                for (int u = a0; u < a1; u++)
                {
                    int i = _byLayer[u];
                    for (int v = ga == gb ? u + 1 : _groupStart[gb]; v < b1; v++)
                    {
                        int j = _byLayer[v];
                        int lo = Math.Min(i, j), hi = Math.Max(i, j);
                        if (Math.Max(_cellX0[lo], _cellX0[hi]) != x || Math.Max(_cellZ0[lo], _cellZ0[hi]) != z) continue;
                        if (Overlaps(in arr[lo], in arr[hi])) AddPair(ref pairCount, lo, hi);
                    }
                }
            }
        }
    }

    private static bool Overlaps(in Placed a, in Placed b)
    {
        if (!a.StepActive && !b.StepActive) return false;
        if (a.Settled && b.Settled) return false;
        return !(b.Min.X > a.Max.X || b.Max.X < a.Min.X ||
                 b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y ||
                 b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z);
    }

    private void AddPair(ref int count, int i, int j)
    {
        if (count == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[count++] = ((long)i << 32) | (uint)j;
    }

    private void TestPair(Collider a, Collider b)
    {
        var objA = a.SceneObject;
        var objB = b.SceneObject;
        if (ReferenceEquals(objA, objB)) return;
        var bodyA = a.CachedBody;
        if (bodyA != null && ReferenceEquals(bodyA, b.CachedBody)) return;
        if ((_ignore[LayerOf(a)] & (1u << LayerOf(b))) != 0) return;

        Vector3 point, normal;
        var rel = a.SweepOffset - b.SweepOffset;
        if (rel == Vector3.Zero)
        {
            if (!ShapeMath.Overlap(a.Shape, b.Shape, out point, out normal)) return;
        }
        else if (!SweptOverlap(a, b, rel, out point, out normal))
        {
            return;
        }
        Touch(a, b, a.IsTrigger || b.IsTrigger, point, normal);
    }

    /// <summary>Tests <paramref name="a"/> at points along its path relative to <paramref name="b"/>, earliest first.</summary>
    private static bool SweptOverlap(Collider a, Collider b, Vector3 rel, out Vector3 point, out Vector3 normal)
    {
        float spacing = MathF.Max(MathF.Min(a.Shape.Thickness, b.Shape.Thickness), 1e-3f);
        int samples = Math.Clamp((int)MathF.Ceiling(rel.Length() / spacing), 1, MaxSweepSamples);
        for (int k = 1; k <= samples; k++)
        {
            var shifted = a.Shape.Translated(rel * ((float)k / samples - 1f));
            if (ShapeMath.Overlap(shifted, b.Shape, out point, out normal)) return true;
        }
        point = normal = default;
        return false;
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Records that a and b touch in this step; the normal points from b toward a.</summary>
    private void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = KeyOf(a, b);
        int unsettledSides = (a.Settled ? 0 : 1) + (b.Settled ? 0 : 1);
        _unsettledTouches += unsettledSides;
        if (_contactIndex.TryGetValue(key, out int index))
        {
            ref var c = ref _contacts[index];
            c.Stamp = _stamp;
            c.Point = point;
            c.Normal = normal;
            if (c.Trigger == trigger) return;
            // A collider became or stopped being a trigger while touching: the old kind of contact ends and the
            // new one begins.
            QueueExit(c);
            c.Trigger = trigger;
            c.EnteredA = c.EnteredB = false;
            c.Serial = ++_serial;
            _pending.Add(new PendingEvent { Enter = true, Key = key, Serial = c.Serial });
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _unsettledContacts += unsettledSides;
        int serial = ++_serial;
        _contacts[_contactCount] = new Contact
        {
            A = a,
            B = b,
            Trigger = trigger,
            Stamp = _stamp,
            Serial = serial,
            Point = point,
            Normal = normal,
        };
        _contactIndex[key] = _contactCount++;
        a.ContactCount++;
        b.ContactCount++;
        _pending.Add(new PendingEvent { Enter = true, Key = key, Serial = serial });
    }

    private void EndLostContacts()
    {
        // Only a collider that is not settled can have lost a contact, and only if this step touched fewer pairs
        // of it than it has contacts; the step counts both over all such colliders.
        if (_unsettledTouches == _unsettledContacts) return;
        for (int i = _contactCount - 1; i >= 0; i--)
        {
            ref var c = ref _contacts[i];
            if (c.Stamp == _stamp) continue;
            if (c.A.Settled && c.B.Settled)
            {
                // Touching in the last step and untested since: it goes on unchanged.
                c.Stamp = _stamp;
                continue;
            }
            QueueExit(_contacts[i]);
            RemoveContactAt(i);
        }
    }

    private void QueueExit(in Contact c)
    {
        if (!c.EnteredA && !c.EnteredB) return;
        _pending.Add(new PendingEvent { Enter = false, Contact = c });
    }

    private void RemoveContactAt(int index)
    {
        var c = _contacts[index];
        _contactIndex.Remove(KeyOf(c.A, c.B));
        c.A.ContactCount--;
        c.B.ContactCount--;
        int last = --_contactCount;
        if (index != last)
        {
            _contacts[index] = _contacts[last];
            _contactIndex[KeyOf(_contacts[index].A, _contacts[index].B)] = index;
        }
        _contacts[last] = default;
    }

    /// <summary>
    /// A collider left the world: its contacts end now, each raising exit on the sides that saw it begin. When this
    /// happens inside a contact callback, the exits are raised once that callback returns, so no behaviour sees a
    /// contact end in the middle of being told of another (or before it was told the contact began).
    /// </summary>
    private void EndContactsOf(Collider collider)
    {
        while (collider.ContactCount > 0)
        {
            int index = -1;
            for (int i = 0; i < _contactCount; i++)
            {
                if (ReferenceEquals(_contacts[i].A, collider) || ReferenceEquals(_contacts[i].B, collider))
                {
                    index = i;
                    break;
                }
            }
            if (index < 0) break;
            var c = _contacts[index];
            RemoveContactAt(index);
            QueueExit(c);
        }
        if (!_dispatching) DispatchPending();
    }

    // ------------------------------------------------------------------ callbacks

    private void DispatchPending()
    {
        _dispatching = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                if (e.Enter) RaiseEnter(e.Key, e.Serial);
                else RaiseExit(e.Contact);
            }
        }
        finally
        {
            _dispatching = false;
            _pending.Clear();
        }
    }

    /// <summary>Raises enter on both sides, unless the contact ended before (or while) a side was told.</summary>
    private void RaiseEnter(long key, int serial)
    {
        if (!_contactIndex.TryGetValue(key, out int index) || _contacts[index].Serial != serial) return;
        var c = _contacts[index];
        _contacts[index].EnteredA = true;
        Raise(c.A, c.B, enter: true, c.Trigger, c.Point, c.Normal);
        if (!_contactIndex.TryGetValue(key, out index) || _contacts[index].Serial != serial) return;
        _contacts[index].EnteredB = true;
        Raise(c.B, c.A, enter: true, c.Trigger, c.Point, -c.Normal);
    }

    private void RaiseExit(in Contact c)
    {
        var (a, b, trigger, point, normal, enteredB) = (c.A, c.B, c.Trigger, c.Point, c.Normal, c.EnteredB);
        if (c.EnteredA) Raise(a, b, enter: false, trigger, point, normal);
        if (enteredB) Raise(b, a, enter: false, trigger, point, -normal);
    }

    /// <summary>Calls the contact callback on the behaviours of <paramref name="self"/>'s object, then of its body's object.</summary>
    private void Raise(Collider self, Collider other, bool enter, bool trigger, Vector3 point, Vector3 normal)
    {
        if (self.IsDestroyed) return;
        var obj = self.SceneObject;
        var body = self.CachedBody;
        var bodyObj = body != null && !body.IsDestroyed && !ReferenceEquals(body.SceneObject, obj) ? body.SceneObject : null;
        Collision? collision = null;
        if (!trigger)
        {
            collision = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
            collision.Set(self, other, point, normal);
        }
        try
        {
            if (!obj.IsDestroyed) CallBehaviours(obj, enter, other, collision);
            if (bodyObj is { IsDestroyed: false }) CallBehaviours(bodyObj, enter, other, collision);
        }
        finally
        {
            if (collision != null)
            {
                collision.Clear();
                _collisionPool.Push(collision);
            }
        }
    }

    private void CallBehaviours(SceneObject obj, bool enter, Collider other, Collision? collision)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (collision == null)
                {
                    if (enter) b.OnTriggerEnter(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (enter) b.OnCollisionEnter(collision);
                    else b.OnCollisionExit(collision);
                }
            }
            catch (Exception e)
            {
                _world.Log.Error($"Contact callback of {b} failed: {e}");
            }
        }
    }

    /// <summary>A touching pair, A the collider with the lower id; the normal points from B toward A.</summary>
    private struct Contact
    {
        public Collider A;
        public Collider B;
        public bool Trigger;
        public bool EnteredA;
        public bool EnteredB;
        public int Stamp;
        public int Serial;
        public Vector3 Point;
        public Vector3 Normal;
    }

    /// <summary>An enter (by key and serial, checked when raised) or an exit (the ended contact itself).</summary>
    private struct PendingEvent
    {
        public bool Enter;
        public long Key;
        public int Serial;
        public Contact Contact;
    }
}
