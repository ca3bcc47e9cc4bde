/*
 * Turns the engine's contact list into enter, stay and exit callbacks, one physics step at a time.
 * BeginStep advances a stamp, PreSolve filters one-way platforms and records approach velocities
 * under that stamp, and Report compares what touches now with the step before, gathers events and
 * dispatches them. Pair state lives in pooled objects held by both a dictionary and a sorted list;
 * trigger counts have their own table. BeginStep has to run before the step it belongs to, because
 * velocities, platform directions and stay events compare their saved stamps with the current one.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// Tracks which colliders touch after each step and calls the enter, stay and exit callbacks. Collisions are
/// reported per pair of colliders; triggers per pair of objects (two colliders of one object entering a trigger
/// make one enter). Pairs are visited in a fixed order (by instance id), and every event is gathered before the
/// first callback runs, so a callback that disables or destroys objects cannot disturb the others.
/// </summary>
internal sealed class ContactReporter
{
    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new();
    /// <summary>
    /// Holds the same pairs as the dictionary, sorted by key, because enumerating a dictionary
    /// promises no fixed order.
    /// </summary>
    private readonly List<Pair> _pairList = new();
    /// <summary>
    /// Keyed by the receiver's id in the high half and the other object's id in the low half, so
    /// the two directions of one overlap are counted separately.
    /// </summary>
    private readonly Dictionary<long, TriggerLink> _triggerLinks = new();
    /// <summary>
    /// Keys of collider pairs being let through a one-way platform. A key stays until Report finds
    /// no disabled touching contact for it, so a body is not caught halfway when its normal
    /// changes.
    /// </summary>
    private readonly HashSet<long> _passing = new();
    private readonly HashSet<long> _passingSeen = new();
    private readonly List<Event> _events = new();
    private readonly List<Joint2D> _broken = new();
    private readonly List<ContactPoint2D> _points = new();
    private readonly List<GameObject> _receivers = new(2);
    private bool _pairListDirty;
    private readonly Stack<Pair> _freePairs = new();
    /// <summary>
    /// Number of the current step. A saved stamp equal to it means the value was made in this step,
    /// so saved values need no clearing between steps.
    /// </summary>
    private int _stamp;

    public ContactReporter(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// The order matters: Gather treats TriggerEnter and everything after it as trigger events, so
    /// the collision kinds must stay in front.
    /// </summary>
    private enum Kind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    public void BeginStep() => _stamp++;

    /// <summary>
    /// Only queues the joint; its callbacks run in the next Report, ahead of the contact events.
    /// </summary>
    public void QueueBreak(Joint2D joint) => _broken.Add(joint);

    /// <summary>Before the solver: one-way platforms and the approach velocity of each touching pair.</summary>
    public void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }
        if ((a.platform is not null || b.platform is not null) && !PlatformAllows(contact, a, b, Key(a, b)))
        {
            contact.Enabled = false;
            return;
        }
        if (oldManifold.PointCount > 0)
        {
            // Only a contact that starts touching needs its approach speed; later steps read the bodies.
            return;
        }
        var pair = GetPair(a, b, Key(a, b));
        // Two colliders can share several contacts. The first one in a step sets the velocity and
        // the others leave it alone.
        if (pair.VelocityStamp != _stamp)
        {
            pair.VelocityStamp = _stamp;
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            var relative = PhysicsConvert.ToNumerics(va - vb);
            // Stored as pair.A minus pair.B, and the id order can differ from the fixture order.
            // If fixture A moves at (3, 0), fixture B rests and a is pair.B, then va - vb is (3,
            // 0) and the stored value is (-3, 0).
            pair.RelativeVelocity = ReferenceEquals(pair.A, a) ? relative : -relative;
        }
    }

    /// <summary>After the step: find what touches now, update the touching lists and call the behaviours.</summary>
    public void Report()
    {
        // Wipe the last step's result first; a pair that no contact below marks as Now counts as
        // separated.
        foreach (var pair in _pairList)
        {
            pair.Now = false;
            pair.Contacts.Clear();
        }
        var trackPassing = _passing.Count > 0;
        var head = _world.World.ContactList;
        // The list is circular and its head is a sentinel without a contact, so the walk starts
        // behind it and ends on reaching it again.
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b)
            {
                continue;
            }
            // A disabled contact counts as not touching, but its key is noted so that a pass
            // through a platform goes on in the next step.
            if (!c.Enabled)
            {
                if (trackPassing)
                {
                    _passingSeen.Add(Key(a, b));
                }
                continue;
            }
            var pair = GetPair(a, b, Key(a, b));
            pair.Now = true;
            pair.Contacts.Add(c);
        }
        if (trackPassing)
        {
            // Forgets the pairs whose contact has ended; the next time they meet, the platform
            // judges the normal afresh.
            _passing.IntersectWith(_passingSeen);
            _passingSeen.Clear();
        }
        // Sorting is needed only after an insertion, because the removal further down keeps the
        // order.
        if (_pairListDirty)
        {
            _pairList.Sort(PairOrder.Instance);
            _pairListDirty = false;
        }
        _events.Clear();
        var removed = false;
        foreach (var pair in _pairList)
        {
            var trigger = pair.A.IsTrigger || pair.B.IsTrigger;
            if (pair.Now && !pair.Was)
            {
                pair.A.touching.Add(pair.B);
                pair.B.touching.Add(pair.A);
                // Fixed for the whole touch: if IsTrigger changes midway, stay and exit still
                // match the kind of enter that was gathered.
                pair.Trigger = trigger;
                Gather(pair, trigger ? Kind.TriggerEnter : Kind.CollisionEnter);
            }
            else if (pair.Now)
            {
                Gather(pair, pair.Trigger ? Kind.TriggerStay : Kind.CollisionStay);
            }
            else
            {
                // A pair made in PreSolve that was not yet reported as touching is dropped without
                // an exit.
                if (pair.Was)
                {
                    pair.A.touching.Remove(pair.B);
                    pair.B.touching.Remove(pair.A);
                    Gather(pair, pair.Trigger ? Kind.TriggerExit : Kind.CollisionExit);
                }
                // Only marked here, since removing it now would break the running enumeration.
                pair.Dead = true;
                removed = true;
            }
            pair.Was = pair.Now;
        }
        if (removed)
        {
            // Compacts in place and keeps the order. For live, dead, live, the third pair moves to
            // slot 1, kept ends at 2 and the last slot is cut off.
            var kept = 0;
            for (var i = 0; i < _pairList.Count; i++)
            {
                var p = _pairList[i];
                if (p.Dead)
                {
                    // The dictionary entry goes first, because Reset sets the key to 0. Reset also
                    // lets go of the colliders and contacts, so the pool does not keep them alive.
                    _pairs.Remove(p.Key);
                    p.Reset(null!, null!, 0);
                    _freePairs.Push(p);
                }
                else
                {
                    _pairList[kept++] = p;
                }
            }
            _pairList.RemoveRange(kept, _pairList.Count - kept);
        }
        // Callbacks come last, once the pair list and the touching lists agree, because user code
        // may change colliders and objects.
        Dispatch();
    }

    private bool PlatformAllows(Contact contact, Collider2D a, Collider2D b, long key)
    {
        // When both colliders have a platform effector, only that of a is consulted.
        var platformIsA = a.platform is not null;
        var effector = platformIsA ? a.platform! : b.platform!;
        if (!effector.UseOneWay || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
        {
            return true;
        }
        // A pair that is already passing goes on passing without another look at the normal.
        if (_passing.Contains(key))
        {
            return false;
        }
        contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> _);
        // The engine's normal points from A to B; we want it from the platform toward the other body.
        var n = platformIsA ? PhysicsConvert.ToNumerics(normal) : -PhysicsConvert.ToNumerics(normal);
        // Direction and arc are worked out once per step for an effector and reused for its other
        // contacts.
        if (effector.orientationStamp != _stamp)
        {
            effector.orientationStamp = _stamp;
            var angle = PhysicsConvert.AngleZ(effector.Transform.Rotation) + effector.RotationalOffset * Mathf.Deg2Rad;
            effector.up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            // Half the arc is the widest angle between normal and up that still collides. An arc
            // of 180 gives cos 90° = 0, less 1e-4 for rounding, so a sideways normal (dot 0)
            // collides and one pointing down (dot -1) passes.
            effector.minimumCosine = MathF.Cos(Mathf.Clamp(effector.SurfaceArc, 0f, 360f) * 0.5f * Mathf.Deg2Rad) - 1e-4f;
        }
        if (Vector2.Dot(n, effector.up) >= effector.minimumCosine)
        {
            return true;
        }
        _passing.Add(key);
        return false;
    }

    private Pair GetPair(Collider2D a, Collider2D b, long key)
    {
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // The lower id becomes A whichever way round the engine lists the fixtures, so A and B
            // agree with the key.
            var (lo, hi) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
            if (_freePairs.TryPop(out pair))
            {
                pair.Reset(lo, hi, key);
            }
            else
            {
                pair = new Pair(lo, hi, key);
            }

            _pairs.Add(key, pair);
            _pairList.Add(pair);
            _pairListDirty = true;
        }
        return pair;
    }

    /// <summary>
    /// Gives the same key for both argument orders. Ids 7 and 3 give lo 3 and hi 7, so the key is
    /// (3 &lt;&lt; 32) | 7 = 12884901895. The uint cast keeps a negative hi from spreading its sign
    /// bits over the high half.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Gather(Pair pair, Kind kind)
    {
        if (kind >= Kind.TriggerEnter)
        {
            GatherTrigger(pair.A, pair.B, kind);
            GatherTrigger(pair.B, pair.A, kind);
            return;
        }
        GatherCollision(pair, pair.A, pair.B, kind);
        GatherCollision(pair, pair.B, pair.A, kind);
    }

    private void GatherCollision(Pair pair, Collider2D self, Collider2D other, Kind kind)
    {
        var flag = kind switch
        {
            Kind.CollisionEnter => ContactHooks.CollisionEnter,
            Kind.CollisionStay => ContactHooks.CollisionStay,
            _ => ContactHooks.CollisionExit,
        };
        // The cached test comes first, so a collider nobody listens to costs no receiver list and
        // no Collision2D.
        if ((ListenerHooks(self) & flag) == 0)
        {
            return;
        }
        Receivers(self);
        Collision2D? collision = null;
        foreach (var go in _receivers)
        {
            if (!AnyListener(go, flag))
            {
                continue;
            }
            // Built for the first listener and then shared by this side's receivers.
            collision ??= MakeCollision(pair, self, other, kind);
            _events.Add(new Event(kind, go, self, other, collision));
        }
    }

    private void GatherTrigger(Collider2D self, Collider2D other, Kind kind)
    {
        if (other.Owner is not { } otherObject)
        {
            return;
        }
        var flag = kind switch
        {
            Kind.TriggerEnter => ContactHooks.TriggerEnter,
            Kind.TriggerStay => ContactHooks.TriggerStay,
            _ => ContactHooks.TriggerExit,
        };
        // Only a stay may leave early. Enter and exit go on without a listener because they keep
        // the counts, and a listener may be added during the overlap.
        if (kind == Kind.TriggerStay && (ListenerHooks(self) & flag) == 0)
        {
            return;
        }
        Receivers(self);
        foreach (var go in _receivers)
        {
            var listens = AnyListener(go, flag);
            if (kind == Kind.TriggerStay && !listens)
            {
                // Stays only matter to a listener; the counts that pair enters with exits are untouched.
                continue;
            }
            var key = ((long)go.InstanceId << 32) | (uint)otherObject.InstanceId;
            _triggerLinks.TryGetValue(key, out var link);
            var fire = false;
            switch (kind)
            {
                case Kind.TriggerEnter:
                    // Counts the collider pairs behind one overlap. When two colliders enter, the
                    // count goes 0 to 1 (fires) and 1 to 2 (silent); when they leave, 2 to 1
                    // (silent) and 1 to 0 (fires).
                    fire = link.Count++ == 0;
                    // Marks this step as used, so a stay gathered later in the step for the same
                    // link is not sent.
                    link.StayStamp = _stamp;
                    break;
                case Kind.TriggerStay:
                    // Several touching pairs can share the link; the first one in a step sends the
                    // stay and the rest find the stamp already set.
                    fire = link.StayStamp != _stamp;
                    link.StayStamp = _stamp;
                    break;
                case Kind.TriggerExit:
                    fire = --link.Count <= 0;
                    break;
            }
            if (link.Count <= 0)
            {
                _triggerLinks.Remove(key);
            }
            else
            {
                // TriggerLink is a struct, so the changed copy has to be written back.
                _triggerLinks[key] = link;
            }
            if (fire && listens)
            {
                _events.Add(new Event(kind, go, self, other, null));
            }
        }
    }

    /// <summary>The collider's own object, and its body's object when that is another one.</summary>
    private void Receivers(Collider2D c)
    {
        _receivers.Clear();
        if (c.Owner is { } own)
        {
            _receivers.Add(own);
        }
        if (c.attached?.Owner is { } bodyObject && !ReferenceEquals(bodyObject, c.Owner))
        {
            _receivers.Add(bodyObject);
        }
    }

    /// <summary>The callbacks that anything on the collider's object or its body's object overrides, cached until their components change.</summary>
    private static ContactHooks ListenerHooks(Collider2D c)
    {
        var own = c.Owner;
        var bodyObject = c.attached?.Owner;
        if (bodyObject == own)
        {
            bodyObject = null;
        }
        var ownVersion = own?.componentsVersion ?? -1;
        var bodyVersion = bodyObject?.componentsVersion ?? -1;
        // The body's object is compared too, because moving to another body could bring an equal
        // version number and leave stale hooks.
        if (ownVersion != c.listenerOwnVersion || bodyVersion != c.listenerBodyVersion || !ReferenceEquals(bodyObject, c.listenerBodyObject))
        {
            c.listenerHooks = Hooks(own) | Hooks(bodyObject);
            c.listenerOwnVersion = ownVersion;
            c.listenerBodyVersion = bodyVersion;
            c.listenerBodyObject = bodyObject;
        }
        return c.listenerHooks;
    }

    private static ContactHooks Hooks(GameObject? go)
    {
        var hooks = ContactHooks.None;
        if (go is null)
        {
            return hooks;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                hooks |= ContactHookTable.For(b.GetType());
            }
        }
        return hooks;
    }

    /// <summary>
    /// Asks about one object. ListenerHooks merges the collider's and the body's objects, so it
    /// cannot tell which of the two listens.
    /// </summary>
    private static bool AnyListener(GameObject go, ContactHooks flag)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (ContactHookTable.For(b.GetType()) & flag) != 0)
            {
                return true;
            }
        }
        return false;
    }

    private Collision2D MakeCollision(Pair pair, Collider2D self, Collider2D other, Kind kind)
    {
        var selfIsA = ReferenceEquals(pair.A, self);
        Vector2 relative;
        // A new touch uses the speed recorded before the solver, which changes the velocities of
        // the bodies. An exit reuses the last recorded speed, and any other case reads the bodies
        // now.
        if (pair.VelocityStamp == _stamp || kind == Kind.CollisionExit)
        {
            relative = selfIsA ? pair.RelativeVelocity : -pair.RelativeVelocity;
        }
        else
        {
            relative = BodyVelocity(self) - BodyVelocity(other);
        }
        // An exit has no contacts left in the pair, so its Collision2D carries an empty point
        // array.
        _points.Clear();
        foreach (var contact in pair.Contacts)
        {
            var count = contact.Manifold.PointCount;
            if (count == 0)
            {
                continue;
            }
            contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
            var selfIsFixtureA = ReferenceEquals(contact.FixtureA.Tag, self);
            // The engine's normal points from fixture A to fixture B, so it is flipped when self
            // is fixture A to make it point toward self.
            var n = selfIsFixtureA ? -PhysicsConvert.ToNumerics(normal) : PhysicsConvert.ToNumerics(normal);
            for (var i = 0; i < count; i++)
            {
                var mp = contact.Manifold.Points[i];
                _points.Add(new ContactPoint2D(PhysicsConvert.ToNumerics(points[i]), n, mp.NormalImpulse, mp.TangentImpulse, relative, other, self));
            }
        }
        return new Collision2D(other, self, relative, _points.ToArray());
    }

    private static Vector2 BodyVelocity(Collider2D c) => c.body is { } b ? PhysicsConvert.ToNumerics(b.LinearVelocity) : Vector2.Zero;

    private void Dispatch()
    {
        if (_broken.Count > 0)
        {
            // Copied and cleared before calling out, so a joint queued by a callback waits for the
            // next Report.
            var broken = _broken.ToArray();
            _broken.Clear();
            foreach (var j in broken)
            {
                Guard(j.RaiseBroken);
                if (j.Owner is { } go)
                {
                    // Iterates over a copy, because a handler may add or remove components.
                    foreach (var comp in go.Components.ToArray())
                    {
                        if (comp is Behaviour { registered: true } b && !b.IsDestroyed && (ContactHookTable.For(b.GetType()) & ContactHooks.JointBreak) != 0)
                        {
                            Guard(() => b.OnJointBreak2D(j));
                        }
                    }
                }
            }
        }
        if (_events.Count == 0)
        {
            return;
        }
        var events = _events.ToArray();
        _events.Clear();
        foreach (var e in events)
        {
            var go = e.Receiver;
            // Checked at delivery, since an earlier callback may have destroyed or deactivated the
            // receiver after the event was gathered.
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            // Enter and stay only while our collider still takes part; exits always reach a live receiver.
            if (e.Kind is not (Kind.CollisionExit or Kind.TriggerExit) && !e.Self.inWorld)
            {
                continue;
            }
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || !b.registered || b.IsDestroyed)
                {
                    continue;
                }
                var hooks = ContactHookTable.For(b.GetType());
                // The try sits inside the loop, so an exception is logged and the next behaviour
                // still gets the event.
                try
                {
                    switch (e.Kind)
                    {
                        case Kind.CollisionEnter when (hooks & ContactHooks.CollisionEnter) != 0:
                            b.OnCollisionEnter2D(e.Collision!);
                            break;
                        case Kind.CollisionStay when (hooks & ContactHooks.CollisionStay) != 0:
                            b.OnCollisionStay2D(e.Collision!);
                            break;
                        case Kind.CollisionExit when (hooks & ContactHooks.CollisionExit) != 0:
                            b.OnCollisionExit2D(e.Collision!);
                            break;
                        case Kind.TriggerEnter when (hooks & ContactHooks.TriggerEnter) != 0:
                            b.OnTriggerEnter2D(e.Other);
                            break;
                        case Kind.TriggerStay when (hooks & ContactHooks.TriggerStay) != 0:
                            b.OnTriggerStay2D(e.Other);
                            break;
                        case Kind.TriggerExit when (hooks & ContactHooks.TriggerExit) != 0:
                            b.OnTriggerExit2D(e.Other);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
                // The callback just run may have ended the receiver, in which case its remaining
                // behaviours are not called.
                if (go.IsDestroyed || !go.ActiveInHierarchy)
                {
                    break;
                }
            }
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private readonly record struct Event(Kind Kind, GameObject Receiver, Collider2D Self, Collider2D Other, Collision2D? Collision);

    private struct TriggerLink
    {
        public int Count;
        public int StayStamp;
    }

    private sealed class PairOrder : IComparer<Pair>
    {
        public static readonly PairOrder Instance = new();

        /// <summary>
        /// Keys are unique in the list, so no two pairs tie and the unstable List.Sort still gives
        /// one order.
        /// </summary>
        public int Compare(Pair? x, Pair? y) => x!.Key.CompareTo(y!.Key);
    }

    private sealed class Pair(Collider2D a, Collider2D b, long key)
    {
        public Collider2D A { get; private set; } = a;

        public Collider2D B { get; private set; } = b;

        public long Key { get; private set; } = key;

        public bool Was { get; set; }

        public bool Now { get; set; }

        public bool Dead { get; set; }

        public bool Trigger { get; set; }

        public int VelocityStamp { get; set; }

        public Vector2 RelativeVelocity { get; set; }

        public List<Contact> Contacts { get; } = new(2);

        /// <summary>
        /// Brings a pooled pair back to the state of a new one. A leftover Was would swallow the
        /// next enter event.
        /// </summary>
        public void Reset(Collider2D a, Collider2D b, long key)
        {
            A = a;
            B = b;
            Key = key;
            Was = Now = Dead = Trigger = false;
            VelocityStamp = 0;
            RelativeVelocity = default;
            Contacts.Clear();
        }
    }
}
