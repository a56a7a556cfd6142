using System.Numerics;
using System.Runtime.Intrinsics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// The 2D physics of one runtime. Each fixed step moves the bodies by their velocity and then
/// reports the trigger contacts that began in it to both sides. Ray casts and point tests read
/// the colliders as they are at the moment of the call.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly List<Collider2D> colliders = [];
    private readonly List<Rigidbody2D> bodies = [];
    private readonly ContactPairs touching = new();
    private readonly List<(Collider2D a, Collider2D b)> entered = [];
    private Collider2D[] colliderBuffer = new Collider2D[64];
    private WorldShape[] shapeBuffer = new WorldShape[64];
    private Component[] componentBuffer = new Component[16];

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Counts changes of the collider set, of circle sizes and of layers, for the disc cache.</summary>
    internal static int shapeVersion;

    // Ray casts first test each collider's world bounding disc, from a flat copy kept until
    // some transform, shape or layer changes; only the colliders a ray may meet are looked at
    // closely, nearest first, and none past the nearest hit so far. The discs' centres, radii
    // and layer bits lie in separate arrays, so the test takes a vector's width of discs at a
    // time. A circle is its own disc: the copy holds its exact radius, so that same test is the
    // circle's exact cast, and the nearest circle is known when the gather ends. Other shapes
    // also keep their world box: a long wall's disc holds most rays' starts, so the box gives a
    // far nearer bound on where the ray can first meet it.
    private struct Disc
    {
        public Vector2 Center;
        public float CircleRadius;
        public Vector2 BoxMin, BoxMax;
        public Collider2D Collider;
    }

    private struct Candidate
    {
        public float Entry;
        public int Index;
    }

    private Disc[] discs = new Disc[32];
    private float[] discX = new float[32];
    private float[] discY = new float[32];
    private float[] discRadiusSquared = new float[32];
    private int[] discLayerBit = new int[32];
    private int[] discCircleLane = new int[32];
    private Candidate[] candidates = new Candidate[32];
    private int discCount;
    private int discPoseStamp = -1;
    private int discShapeStamp = -1;
    private WorldShape boxShape;

    private void RefreshDiscs()
    {
        if (discPoseStamp == Transform.changeCount && discShapeStamp == shapeVersion) return;
        discPoseStamp = Transform.changeCount;
        discShapeStamp = shapeVersion;
        // Whole vectors only: the lanes past the last disc are on no layer, so no ray takes them.
        int padded = VectorLanes.WholeVectors(colliders.Count);
        if (discX.Length < padded)
        {
            int size = Math.Max(padded * 2, VectorLanes.Width);
            discs = new Disc[size];
            discX = new float[size];
            discY = new float[size];
            discRadiusSquared = new float[size];
            discLayerBit = new int[size];
            discCircleLane = new int[size];
            candidates = new Candidate[size];
        }
        discCount = 0;
        foreach (var c in colliders)
        {
            var (center, exact) = c.WorldBounds();
            bool isCircle = c is CircleCollider2D;
            // Other shapes get a disc a hair wider than they are, so the coarse test never turns away a true hit.
            float r = isCircle ? exact : exact + exact * 1e-4f + 1e-4f;
            discX[discCount] = center.X;
            discY[discCount] = center.Y;
            discRadiusSquared[discCount] = r * r;
            discLayerBit[discCount] = 1 << c.GameObject.Layer;
            discCircleLane[discCount] = isCircle ? -1 : 0;
            float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
            if (!isCircle)
            {
                c.FillWorldShape(ref boxShape);
                (minX, maxX, minY, maxY) = Extent(boxShape);
                boxShape = default;
            }
            discs[discCount++] = new Disc
            {
                Center = center,
                CircleRadius = exact,
                BoxMin = new Vector2(minX, minY),
                BoxMax = new Vector2(maxX, maxY),
                Collider = c,
            };
        }
        Array.Clear(discLayerBit, discCount, padded - discCount);
        Array.Clear(discs, discCount, discs.Length - discCount);
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        c.contactSlot = touching.TakeSlot();
        colliders.Add(c);
        shapeVersion++;
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        touching.ReturnSlot(c.contactSlot);
        c.contactSlot = -1;
        colliders.Remove(c);
        shapeVersion++;
    }

    internal void Register(Rigidbody2D body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    internal void Unregister(Rigidbody2D body) => bodies.Remove(body);

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var d = MathUtil.Normalize(direction);
        if (d == Vector2.Zero || float.IsNaN(distance)) return default;
        if (distance < 0f) distance = 0f;
        RefreshDiscs();
        int circle = -1;
        float bestDistance = distance;
        int count = GatherCandidates(origin, d, layerMask, ref circle, ref bestDistance);

        Collider2D? best = circle < 0 ? null : discs[circle].Collider;
        int bestIndex = circle < 0 ? int.MaxValue : circle;
        int bestSegment = -1;
        Vector2 bestNormal = default;
        for (int k = 0; k < count; k++)
        {
            var candidate = candidates[k];
            // The disc holds the shape, so nothing from here on can be nearer (a tie still can).
            if (candidate.Entry > bestDistance) break;
            var c = discs[candidate.Index].Collider;
            if (!c.Participates) continue;
            if (!c.Cast(origin, d, bestDistance, out float t, out var n)) continue;
            // The nearest hit; of equal ones the collider that woke first.
            if (best is not null && (t > bestDistance || t == bestDistance && candidate.Index > bestIndex)) continue;
            best = c;
            bestIndex = candidate.Index;
            bestDistance = t;
            bestNormal = n;
            bestSegment = c is EdgeCollider2D edge ? edge.lastHitSegment : -1;
        }
        if (best is null) return default;
        if (bestIndex == circle)
        {
            // Only the circle that won needs its normal.
            ref readonly var disc = ref discs[circle];
            CircleCollider2D.CastCircle(disc.Center, disc.CircleRadius, origin, d, bestDistance, out _, out bestNormal);
        }
        return new RaycastHit2D(origin + d * bestDistance, bestNormal, bestDistance, best, bestSegment);
    }

    /// <summary>
    /// The nearest circle of the mask the ray hits within its distance (ties: the one that woke
    /// first), whose distance then cuts the search; and the other colliders of the mask whose
    /// disc and box the ray meets within that cut, nearest entry first.
    /// </summary>
    private int GatherCandidates(Vector2 origin, Vector2 d, int layerMask, ref int circle, ref float cut)
    {
        int count = 0;
        var originX = Vector256.Create(origin.X);
        var originY = Vector256.Create(origin.Y);
        var dx = Vector256.Create(d.X);
        var dy = Vector256.Create(d.Y);
        var reach = Vector256.Create(cut);
        var mask = Vector256.Create(layerMask);
        var zero = Vector256<float>.Zero;
        var inverseD = Vector2.One / d;
        var x = discX;
        var y = discY;
        var radiusSquared = discRadiusSquared;
        var layerBit = discLayerBit;
        var circleLane = discCircleLane;
        var found = discs;
        // The arrays hold whole vectors (RefreshDiscs pads them), so the loads stay inside them.
        for (int first = 0; first < discCount; first += VectorLanes.Width)
        {
            // The same steps, in the same order, as a single circle's cast.
            var mx = originX - VectorLanes.Load(x, first);
            var my = originY - VectorLanes.Load(y, first);
            var cc = mx * mx + my * my - VectorLanes.Load(radiusSquared, first);
            var b = mx * dx + my * dy;
            var root = b * b - cc;
            // The ray starts inside the disc, or points at it and its line meets it.
            var inside = Vector256.LessThanOrEqual(cc, zero);
            var meets = inside | Vector256.LessThanOrEqual(b, zero) & Vector256.GreaterThanOrEqual(root, zero);
            var onLayer = ~Vector256.Equals(VectorLanes.Load(layerBit, first) & mask, Vector256<int>.Zero);
            uint taken = (meets & onLayer.AsSingle()).ExtractMostSignificantBits();
            if (taken == 0) continue;
            var entry = Vector256.ConditionalSelect(inside, zero, Vector256.Max(zero, -b - Vector256.Sqrt(root)));
            taken &= Vector256.LessThanOrEqual(entry, reach).ExtractMostSignificantBits();
            uint circles = VectorLanes.Load(circleLane, first).AsSingle().ExtractMostSignificantBits();
            // Lanes go up in wake order, so a later circle takes over only when it is nearer.
            for (uint lanes = taken & circles; lanes != 0; lanes &= lanes - 1)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                float t = entry.GetElement(lane);
                if (!(t < cut || circle < 0 && t <= cut) || !found[first + lane].Collider.Participates) continue;
                circle = first + lane;
                cut = t;
                reach = Vector256.Create(cut);
            }
            for (uint lanes = taken & ~circles; lanes != 0; lanes &= lanes - 1)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                float e = entry.GetElement(lane);
                ref readonly var disc = ref found[first + lane];
                if (!RayBox.Reaches(origin, d, inverseD, disc.BoxMin, disc.BoxMax, cut, out float enter)) continue;
                e = MathF.Max(e, enter);
                // Insertion keeps the list sorted by entry, then by wake order; it is short.
                int at = count++;
                while (at > 0 && candidates[at - 1].Entry > e)
                {
                    candidates[at] = candidates[at - 1];
                    at--;
                }
                candidates[at] = new Candidate { Entry = e, Index = first + lane };
            }
        }
        return count;
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        foreach (var c in colliders)
            if (c.Participates && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.Contains(point)) return c;
        return null;
    }

    internal void FixedStep(float dt)
    {
        foreach (var body in bodies)
            if (body.Moves && body.LinearVelocity != Vector2.Zero)
                body.Transform.Position += body.LinearVelocity * dt;
        FindContacts();
        ReportContacts();
        _ = runtime;
    }

    // Per step, for each taking part: its body and flags, looked up once, and its extent along x.
    private struct Participant
    {
        public Rigidbody2D? Body;
        public int Slot;
        public bool Moves;
        public bool IsTrigger;
        public float MinX;
        public float MaxX;
        public float MinY;
        public float MaxY;
    }

    private Participant[] participants = new Participant[64];
    private float[] sweepKeys = new float[64];
    private int[] sweepOrder = new int[64];
    private readonly List<(int first, int second)> began = [];

    private static readonly Comparison<(int first, int second)> ByCreation = static (x, y) =>
    {
        int byFirst = x.first.CompareTo(y.first);
        return byFirst != 0 ? byFirst : x.second.CompareTo(y.second);
    };

    /// <summary>
    /// Pairs where one side is a trigger and at least one side has a body (two bodiless
    /// colliders never touch), by collider creation, each reported once when it begins.
    /// Only pairs whose extents along x overlap are tested: the colliders are swept in order of
    /// their left edges.
    /// </summary>
    private void FindContacts()
    {
        int n = 0;
        if (colliderBuffer.Length < colliders.Count)
        {
            int size = colliders.Count * 2;
            colliderBuffer = new Collider2D[size];
            shapeBuffer = new WorldShape[size];
            participants = new Participant[size];
            sweepKeys = new float[size];
            sweepOrder = new int[size];
        }
        foreach (var c in colliders)
        {
            if (!c.Participates) continue;
            colliderBuffer[n] = c;
            ref var shape = ref shapeBuffer[n];
            c.FillWorldShape(ref shape);
            var body = c.AttachedRigidbody;
            var (minX, maxX, minY, maxY) = Extent(shape);
            participants[n] = new Participant
            {
                Body = body,
                Slot = c.contactSlot,
                Moves = body is not null && body.Moves,
                IsTrigger = c.IsTrigger,
                MinX = minX,
                MaxX = maxX,
                MinY = minY,
                MaxY = maxY,
            };
            sweepKeys[n] = minX;
            sweepOrder[n] = n;
            n++;
        }
        Array.Sort(sweepKeys, sweepOrder, 0, n);

        for (int s = 0; s < n; s++)
        {
            int i = sweepOrder[s];
            float reach = participants[i].MaxX;
            for (int t = s + 1; t < n && sweepKeys[t] <= reach; t++)
            {
                int j = sweepOrder[t];
                if (i < j) TestPair(i, j);
                else TestPair(j, i);
            }
        }
        // Reported in the order of the colliders, as a test of every pair would find them.
        began.Sort(ByCreation);
        foreach (var (first, second) in began) entered.Add((colliderBuffer[first], colliderBuffer[second]));
        began.Clear();
        Array.Clear(colliderBuffer, 0, n);
        for (int i = 0; i < n; i++) participants[i].Body = null;
        touching.EndStep();
    }

    private void TestPair(int i, int j)
    {
        ref readonly var p = ref participants[i];
        ref readonly var q = ref participants[j];
        if (p.MinY > q.MaxY || q.MinY > p.MaxY) return;
        if (!p.IsTrigger && !q.IsTrigger) return;
        if (!p.Moves && !q.Moves || p.Body is not null && ReferenceEquals(p.Body, q.Body)) return;
        if (!WorldShape.Overlap(shapeBuffer[i], shapeBuffer[j])) return;
        if (touching.Touch(p.Slot, q.Slot)) began.Add((i, j));
    }

    /// <summary>The shape's extent along x and y, a hair wider so touching shapes are still paired.</summary>
    private static (float minX, float maxX, float minY, float maxY) Extent(in WorldShape shape)
    {
        Vector2 min, max;
        if (shape.IsCircle)
        {
            var r = new Vector2(shape.Radius);
            min = shape.Center - r;
            max = shape.Center + r;
        }
        else if (shape.Count == 0)
        {
            return (float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity);
        }
        else
        {
            min = max = shape.Points[0];
            for (int k = 1; k < shape.Count; k++)
            {
                min = Vector2.Min(min, shape.Points[k]);
                max = Vector2.Max(max, shape.Points[k]);
            }
        }
        var pad = 1e-4f * (Vector2.One + Vector2.Abs(min) + Vector2.Abs(max));
        min -= pad;
        max += pad;
        return (min.X, max.X, min.Y, max.Y);
    }

    private void ReportContacts()
    {
        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            Notify(a.GameObject, b);
            Notify(b.GameObject, a);
        }
        entered.Clear();
    }

    private void Notify(GameObject target, Collider2D other)
    {
        if (target.destroyed) return;
        int n = target.components.Count;
        if (componentBuffer.Length < n) componentBuffer = new Component[n * 2];
        target.components.CopyTo(componentBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = componentBuffer[i];
            componentBuffer[i] = null!;
            if (c.destroyed || !c.awoken || c is Transform) continue;
            // Called here rather than through Runtime.Call, whose step would close over the other collider.
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnTriggerEnter2D on '{c.Name}' failed"); }
        }
    }
}
