/*
 * Owns the engine world and mirrors the scene's physics components into it. Add and Queue methods
 * mostly record work in pending lists, and Sync turns these into bodies, fixtures, masses and
 * joints, in that order, because each stage needs the one before. FixedStep and the query methods
 * call Sync first. Poses travel both ways between transforms and bodies: a stored transform
 * version tells a move made from outside, which PreStep pushes into the body, from a pose that
 * WritePose wrote itself. Require keeps one instance for the running host in static fields.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// The physics world of the running host. Components register here when they become active; their engine
/// objects are built lazily before the next step or query, so a component can be configured after it is added.
/// Each fixed step: build what is pending, push teleports and moves into the bodies, apply effectors, step the
/// engine, write poses back to the transforms, break overloaded joints, then report contacts and triggers.
/// </summary>
internal sealed class PhysicsWorld : IEngineSubsystem
{
    /// <summary>
    /// Valid only together with _currentHost: a world made for another host is not handed out.
    /// </summary>
    private static PhysicsWorld? _current;
    private static EngineHost? _currentHost;

    private readonly World _world;
    /// <summary>
    /// Entry a has bit b set when layers a and b collide. IgnoreLayerCollision writes both entries,
    /// so the table stays symmetric.
    /// </summary>
    private readonly int[] _layerCollisionMasks = new int[32];
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    // Colliders with a static body of their own, with their transforms and versions side by side so the
    // per-step move check touches only the transforms.
    private Collider2D[] _standalone = new Collider2D[16];
    private Transform[] _standaloneTransforms = new Transform[16];
    /// <summary>
    /// The transform version last pushed into the static body. It shares its index with the two
    /// arrays above, and only the first _standaloneCount slots are in use.
    /// </summary>
    private int[] _standaloneVersions = new int[16];
    private int _standaloneCount;
    private readonly List<Joint2D> _joints = new();
    private readonly List<Effector2D> _effectors = new();
    private readonly List<Rigidbody2D> _pendingBodies = new();
    private readonly List<Collider2D> _pendingColliders = new();
    private readonly List<Joint2D> _pendingJoints = new();
    /// <summary>
    /// Bodies whose mass must be worked out again because they are new or their set of colliders
    /// changed.
    /// </summary>
    private readonly List<Rigidbody2D> _pendingMass = new();
    private readonly List<Rigidbody2D> _inside = new();
    private readonly ContactReporter _reporter;
    private readonly ColliderShapeBuilder _builder = new();
    private readonly PhysicsQueries _queries;
    /// <summary>
    /// Makes a Sync call that arrives while building is under way return at once.
    /// </summary>
    private bool _syncing;
    private bool _bodyOrderDirty;
    /// <summary>
    /// Raised by each BodiesInside call; a body carrying the current number is already in the
    /// result.
    /// </summary>
    private int _effectorStamp;
    /// <summary>
    /// The step length that damping was last applied for, so FixedStep can tell when bodies need it
    /// again.
    /// </summary>
    private float _dampingStep = Time.DefaultFixedDeltaTime;

    private PhysicsWorld()
    {
        _world = new World(new AVector2(0f, -9.81f));
        // Solve on one thread: the same scene must give the same poses every time.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        // -1 has all 32 bits set, so at the start each layer collides with every layer, itself
        // included.
        Array.Fill(_layerCollisionMasks, -1);
        _reporter = new ContactReporter(this);
        _world.ContactManager.PreSolve = _reporter.PreSolve;
        _queries = new PhysicsQueries(this);
    }

    /// <summary>The world of the running host, created on first use.</summary>
    public static PhysicsWorld Require()
    {
        var host = EngineHost.RequireCurrent();
        // A change of host gets a fresh world, which is registered with that host so that its
        // steps and shutdown reach this class.
        if (_current is null || !ReferenceEquals(_currentHost, host))
        {
            _current = new PhysicsWorld();
            _currentHost = host;
            host.AddSubsystem(_current);
        }
        return _current;
    }

    /// <summary>The running host's world if it has one yet.</summary>
    public static PhysicsWorld? CurrentOrNull => _current is not null && ReferenceEquals(_currentHost, EngineHost.Current) ? _current : null;

    public int Order => -1000;

    public World World => _world;

    /// <summary>A static body at the origin that joints without a connected body attach to.</summary>
    public Body Ground { get; }

    public bool QueriesHitTriggers { get; set; } = true;

    public bool QueriesStartInColliders { get; set; } = true;

    public int VelocityIterations { get; set; } = 8;

    public int PositionIterations { get; set; } = 3;

    public Vector2 Gravity
    {
        get => PhysicsConvert.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsConvert.ToAether(value);
    }

    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => _layerCollisionMasks[layer];

    // ---- the frame ---------------------------------------------------------------------------------

    public void FixedStep(float deltaTime)
    {
        // PreStep and CheckJointBreaks divide by the step length, so zero must not get past this
        // point.
        if (deltaTime <= 0f)
        {
            return;
        }
        Sync();
        // Damping is handed to the bodies for one particular step length, so it is applied again
        // only when that length changes.
        if (deltaTime != _dampingStep)
        {
            _dampingStep = deltaTime;
            foreach (var rb in _bodies)
            {
                rb.ApplyDamping(deltaTime);
            }
        }
        PreStep(deltaTime);
        _reporter.BeginStep();
        var iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        _world.Step(deltaTime, ref iterations);
        PostStep();
        CheckJointBreaks(deltaTime);
        // Reporting comes last, when the bodies have their new poses and overloaded joints are
        // already broken.
        _reporter.Report();
    }

    /// <summary>
    /// Blends interpolated bodies between their last two physics poses: from x 2 to x 4 with a
    /// fraction of 0.25, the transform shows 2.5. Only the transform changes, not the body, and
    /// WritePose records the version so that PreStep does not mistake the blended pose for a move.
    /// </summary>
    public void AfterFixedSteps(float stepFraction)
    {
        foreach (var rb in _bodies)
        {
            if (rb.Interpolation != RigidbodyInterpolation2D.Interpolate || rb.body is null || rb.BodyType == RigidbodyType2D.Static)
            {
                continue;
            }
            var t = rb.Transform;
            var p = Vector2.Lerp(rb.previousPosition, rb.currentPosition, stepFraction);
            var a = rb.previousAngle + (rb.currentAngle - rb.previousAngle) * stepFraction;
            WritePose(rb, t, p, a);
        }
    }

    public void Shutdown()
    {
        _world.Clear();
        // The static fields are cleared only if they still point here, so shutting down an older
        // world does not drop a newer one.
        if (ReferenceEquals(_current, this))
        {
            _current = null;
            _currentHost = null;
        }
    }

    // ---- registration ------------------------------------------------------------------------------

    public void AddBody(Rigidbody2D rb)
    {
        // The body is listed at once, but its engine body is made in Sync. Until then rb.body is
        // null, and the loops that step and interpolate skip it.
        _bodies.Add(rb);
        _bodyOrderDirty = true;
        Queue(rb);
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        _bodies.Remove(rb);
        if (rb.body is null)
        {
            return;
        }
        // State is remembered while the engine body still exists; further down it is removed and
        // the reference cleared.
        rb.RememberState();
        // Joints on this body cannot outlive it in the engine. They are taken down and queued, so
        // that Sync can try to make them again.
        foreach (var j in _joints)
        {
            if (j.joint is not null && (ReferenceEquals(j.ownBody, rb.body) || ReferenceEquals(j.otherBody, rb.body)))
            {
                DestroyJoint(j);
                QueueJoint(j);
            }
        }
        // The fixture lists are simply cleared because removing the body below takes its fixtures
        // along. Colliders still in the world are queued and will find an outer body or get a
        // static one of their own.
        foreach (var c in rb.colliders.ToArray())
        {
            c.fixtures.Clear();
            c.body = null;
            c.attached = null;
            if (c.inWorld)
            {
                QueueCollider(c);
            }
        }
        rb.colliders.Clear();
        _world.Remove(rb.body);
        rb.body = null;
        // Colliders further down that moved with an outer body now belong to this one no more, and vice versa.
        QueueCollidersBelow(rb);
    }

    public void AddCollider(Collider2D c)
    {
        _colliders.Add(c);
        if (c.Owner is { } go)
        {
            // Subscribed once per collider, so an object with two colliders runs the handler
            // twice; ApplyFilter writes only differences, which keeps the repeat harmless.
            // RemoveCollider takes one subscription off again.
            go.LayerChanged += OnLayerChanged;
        }
        QueueCollider(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        _colliders.Remove(c);
        if (c.Owner is { } go)
        {
            go.LayerChanged -= OnLayerChanged;
        }
        // Fixtures go first, while c.body is still known; then the static body can be removed. A
        // collider still waiting in the queue needs no removal there, since Sync skips it once
        // inWorld is false.
        DetachFixtures(c);
        if (c.ownStaticBody is not null)
        {
            RemoveStandalone(c);
            _world.Remove(c.ownStaticBody);
            c.ownStaticBody = null;
        }
    }

    private void AddStandalone(Collider2D c, Transform t)
    {
        // The three arrays grow together so that one index stays valid in all of them: 16 slots
        // become 32.
        if (_standaloneCount == _standalone.Length)
        {
            Array.Resize(ref _standalone, _standaloneCount * 2);
            Array.Resize(ref _standaloneTransforms, _standaloneCount * 2);
            Array.Resize(ref _standaloneVersions, _standaloneCount * 2);
        }
        c.standaloneIndex = _standaloneCount;
        _standalone[_standaloneCount] = c;
        _standaloneTransforms[_standaloneCount] = t;
        _standaloneVersions[_standaloneCount] = t.Version;
        _standaloneCount++;
    }

    private void RemoveStandalone(Collider2D c)
    {
        var i = c.standaloneIndex;
        if (i < 0)
        {
            return;
        }
        // The last entry fills the gap, so removal does not shift the rest: removing A from A, B,
        // C leaves C, B. If c is itself the last entry it is copied onto itself, which is why its
        // index is set to -1 only at the end.
        var last = --_standaloneCount;
        _standalone[i] = _standalone[last];
        _standaloneTransforms[i] = _standaloneTransforms[last];
        _standaloneVersions[i] = _standaloneVersions[last];
        _standalone[i].standaloneIndex = i;
        _standalone[last] = null!;
        _standaloneTransforms[last] = null!;
        c.standaloneIndex = -1;
    }

    public void AddJoint(Joint2D j)
    {
        _joints.Add(j);
        QueueJoint(j);
    }

    public void RemoveJoint(Joint2D j)
    {
        // A pending entry may stay behind in the queue; Sync discards it when it sees that the
        // joint is no longer in the world.
        _joints.Remove(j);
        DestroyJoint(j);
    }

    public void AddEffector(Effector2D e)
    {
        _effectors.Add(e);
        // Colliders look for a platform whose inWorld is true. PhysicsComponent.Refresh sets that
        // flag before it calls AddTo or RemoveFrom, so the search finds an added platform and
        // passes over a removed one.
        RefreshPlatforms(e);
    }

    public void RemoveEffector(Effector2D e)
    {
        _effectors.Remove(e);
        RefreshPlatforms(e);
    }

    /// <summary>Remembers on a collider the one-way platform it belongs to, if any.</summary>
    public void FindPlatform(Collider2D c)
    {
        // Cleared first, so a collider that no longer uses an effector loses its old platform. If
        // the object has several platforms, the first in component order is taken.
        c.platform = null;
        if (!c.UsedByEffector || c.Owner is not { } go)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PlatformEffector2D { inWorld: true } p)
            {
                c.platform = p;
                return;
            }
        }
    }

    private void RefreshPlatforms(Effector2D e)
    {
        if (e is not PlatformEffector2D || e.Owner is not { } go)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { inWorld: true } c)
            {
                FindPlatform(c);
            }
        }
    }

    public void QueueCollider(Collider2D c)
    {
        // The flag avoids a search through the list. Sync clears it just before building, so a
        // collider that needs another build can be queued again from then on.
        if (!c.queued)
        {
            c.queued = true;
            _pendingColliders.Add(c);
        }
    }

    public void QueueJoint(Joint2D j)
    {
        if (!_pendingJoints.Contains(j))
        {
            _pendingJoints.Add(j);
        }
    }

    public void QueueMass(Rigidbody2D rb)
    {
        if (!_pendingMass.Contains(rb))
        {
            _pendingMass.Add(rb);
        }
    }

    public void DestroyJoint(Joint2D j)
    {
        if (j.joint is null)
        {
            return;
        }
        // A joint with no World has already left the engine, so only the references need clearing.
        if (j.joint.World is not null)
        {
            _world.Remove(j.joint);
        }
        j.joint = null;
        j.ownBody = null;
        j.otherBody = null;
    }

    /// <summary>A body was placed by hand: its transform and interpolation follow at once.</summary>
    public void Teleported(Rigidbody2D rb)
    {
        // Needs an engine body, so call it only once one is built. Setting both the previous and
        // current pose stops interpolation from gliding from the old place to the new one, and
        // moving frozenPosition lets a frozen axis hold at the new place.
        var body = rb.body!;
        var p = PhysicsConvert.ToNumerics(body.Position);
        rb.previousPosition = rb.currentPosition = rb.frozenPosition = p;
        rb.previousAngle = rb.currentAngle = body.Rotation;
        WritePose(rb, rb.Transform, p, body.Rotation);
        body.Awake = true;
    }

    /// <summary>Builds everything that became active or changed since the last step or query.</summary>
    public void Sync()
    {
        if (_syncing || (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _pendingJoints.Count == 0 && _pendingMass.Count == 0))
        {
            return;
        }
        _syncing = true;
        try
        {
            // The index loop reads Count on each pass, so entries added while building are still
            // reached; a foreach would throw.
            for (var i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.queued = false;
                if (rb.inWorld && rb.body is null && !rb.IsDestroyed)
                {
                    rb.CreateBody(_world);
                    // Colliders below may hang on an outer body or on static bodies of their own.
                    // Building them again lets FindBody choose this nearer body.
                    QueueCollidersBelow(rb);
                    _pendingMass.Add(rb);
                }
            }
            _pendingBodies.Clear();
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.queued = false;
                if (c.inWorld && !c.IsDestroyed)
                {
                    try
                    {
                        BuildCollider(c);
                    }
                    catch (Exception e)
                    {
                        // A shape the engine refuses leaves this collider out; the rest of the world goes on.
                        Debug.LogError($"Physics: the shape of {c.Name} ({c.GetType().Name}) could not be built: {e.Message}");
                        // Removes whatever fixtures were attached before the failure, so no
                        // half-built collider remains.
                        DetachFixtures(c);
                    }
                }
            }
            _pendingColliders.Clear();
            // Mass waits until the colliders are built, because they queue their body here as they
            // attach. ApplyMass must not queue more mass work, since changing the list would make
            // this foreach throw.
            foreach (var rb in _pendingMass)
            {
                rb.ApplyMass();
            }
            _pendingMass.Clear();
            // Runs backwards so that RemoveAt does not skip an entry. A joint whose TryCreate
            // returns false stays pending and is tried again at the next Sync.
            for (var i = _pendingJoints.Count - 1; i >= 0; i--)
            {
                var j = _pendingJoints[i];
                bool done;
                try
                {
                    done = !j.inWorld || j.IsDestroyed || j.joint is not null || j.TryCreate(this);
                }
                catch (Exception e)
                {
                    Debug.LogError($"Physics: {j.GetType().Name} on {j.Name} could not be made: {e.Message}");
                    // A joint that threw counts as done, so the same error is not logged again on
                    // every step.
                    done = true;
                }
                if (done)
                {
                    _pendingJoints.RemoveAt(i);
                }
            }
        }
        finally
        {
            // Reset even after an exception; otherwise later Sync calls would return at once and
            // nothing more would be built.
            _syncing = false;
        }
    }

    // ---- layers ------------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Both numbers are checked before anything is written, so a bad one leaves the table
        // untouched. Ignoring layers 3 and 5 clears bit 5 in entry 3 and bit 3 in entry 5.
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerCollisionMasks[a] &= ~(1 << b);
            _layerCollisionMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerCollisionMasks[a] |= 1 << b;
            _layerCollisionMasks[b] |= 1 << a;
        }
        // Existing fixtures carry a copy of the mask and must be updated. Colliders not yet built
        // pick up the new value in BuildCollider.
        foreach (var c in _colliders)
        {
            if (c.Owner is { } go && (go.Layer == a || go.Layer == b))
            {
                ApplyFilter(c);
            }
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerCollisionMasks[a] & (1 << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        // Besides the array bounds, this protects the shifts: C# uses only the low five bits of
        // the count, so 1 << 32 is 1 and would address layer 0.
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }

    private void OnLayerChanged(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { inWorld: true } collider)
            {
                ApplyFilter(collider);
            }
        }
    }

    private void ApplyFilter(Collider2D c)
    {
        // The category is the single bit of the layer, so layer 3 gives 8, and the mask lists the
        // layers it collides with. A collider without an owner is treated as layer 0.
        var layer = c.Owner?.Layer ?? 0;
        var category = (Category)(1 << layer);
        var mask = (Category)_layerCollisionMasks[layer];
        foreach (var f in c.fixtures)
        {
            if (f.CollisionCategories != category)
            {
                f.CollisionCategories = category;
            }
            if (f.CollidesWith != mask)
            {
                f.CollidesWith = mask;
            }
        }
    }

    // ---- building ----------------------------------------------------------------------------------

    private void Queue(Rigidbody2D rb)
    {
        if (!rb.queued)
        {
            rb.queued = true;
            _pendingBodies.Add(rb);
        }
    }

    private void QueueCollidersBelow(Rigidbody2D rb)
    {
        if (rb.Owner is not { } go)
        {
            return;
        }
        // This also queues colliders that belong to a deeper body; rebuilding them is harmless,
        // since FindBody picks that nearer body again.
        foreach (var c in go.GetComponentsInChildren<Collider2D>())
        {
            if (c.inWorld)
            {
                QueueCollider(c);
            }
        }
    }

    private void BuildCollider(Collider2D c)
    {
        // Starting from nothing lets the same collider be built repeatedly, after a change of
        // shape or of body. Its own static body is kept for reuse.
        DetachFixtures(c);
        var rb = FindBody(c);
        Body body;
        if (rb is null)
        {
            if (c.ownStaticBody is null)
            {
                // The static body starts at the transform's pose, and AddStandalone stores the
                // version that goes with it, so PreStep pushes only later moves.
                var t = c.Transform;
                var p = t.Position;
                c.ownStaticBody = _world.CreateBody(new AVector2(p.X, p.Y), PhysicsConvert.AngleZ(t.Rotation), BodyType.Static);
                c.ownStaticBody.Tag = c;
                AddStandalone(c, t);
            }
            body = c.ownStaticBody;
        }
        else
        {
            // The collider now moves with a body, so its static body and its slot in the move
            // check must both go.
            if (c.ownStaticBody is not null)
            {
                RemoveStandalone(c);
                _world.Remove(c.ownStaticBody);
                c.ownStaticBody = null;
            }
            body = rb.body!;
            rb.colliders.Add(c);
            QueueMass(rb);
        }
        // Set before the shapes are built, because DetachFixtures needs both references to clean
        // up if BuildShapes throws.
        c.body = body;
        c.attached = rb;
        FindPlatform(c);
        _builder.Begin(c, body);
        c.BuildShapes(_builder);
        // Comes after BuildShapes because it works on the fixtures the collider has by then.
        ApplyFilter(c);
    }

    private void DetachFixtures(Collider2D c)
    {
        if (c.body is not null)
        {
            foreach (var f in c.fixtures)
            {
                if (f.Body is not null)
                {
                    c.body.Remove(f);
                }
            }
        }
        c.fixtures.Clear();
        // The body has lost shapes, so its mass is queued, but only while it still has an engine
        // body.
        if (c.attached is not null)
        {
            c.attached.colliders.Remove(c);
            if (c.attached.body is not null)
            {
                QueueMass(c.attached);
            }
        }
        c.body = null;
        c.attached = null;
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        // Searches from the collider's own object upwards, so the nearest body wins. Bodies
        // without an engine body are passed over, which is why Sync builds bodies before
        // colliders.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { inWorld: true, body: not null } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    // ---- stepping ----------------------------------------------------------------------------------

    private void PreStep(float dt)
    {
        if (_bodyOrderDirty)
        {
            SortBodiesByDepth();
        }
        var gravity = _world.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.body;
            if (body is null)
            {
                continue;
            }
            var t = rb.Transform;
            // The stored version is the one seen after the last write from this class, so a
            // difference means that other code changed the transform. Previous and current pose
            // are set alike to avoid interpolating across the jump.
            if (t.Version != rb.transformVersion)
            {
                // Someone moved the object: the body follows.
                var p = t.Position;
                var ap = new AVector2(p.X, p.Y);
                var angle = PhysicsConvert.AngleZ(t.Rotation);
                body.SetTransformIgnoreContacts(ref ap, angle);
                rb.previousPosition = rb.currentPosition = rb.frozenPosition = new Vector2(p.X, p.Y);
                rb.previousAngle = rb.currentAngle = angle;
                rb.transformVersion = t.Version;
                if (body.BodyType != BodyType.Static)
                {
                    body.Awake = true;
                }
            }
            // The pose reached by the last step becomes the start of the next interpolation;
            // PostStep fills in the new end.
            rb.previousPosition = rb.currentPosition;
            rb.previousAngle = rb.currentAngle;
            if (body.BodyType == BodyType.Static)
            {
                rb.hasMovePosition = rb.hasMoveRotation = false;
                continue;
            }
            // A requested move becomes the velocity that covers the distance in exactly one step:
            // from x 1 to 1.5 in 0.02 s needs 25 per second. The body's own velocity is saved for
            // PostStep to restore.
            if (rb.hasMovePosition)
            {
                rb.savedVelocity = body.LinearVelocity;
                var target = PhysicsConvert.ToAether(rb.movePosition);
                body.LinearVelocity = (target - body.Position) * (1f / dt);
                body.Awake = true;
            }
            if (rb.hasMoveRotation)
            {
                rb.savedAngularVelocity = body.AngularVelocity;
                body.AngularVelocity = (rb.moveRotation - body.Rotation) / dt;
                body.Awake = true;
            }
            if (body.BodyType == BodyType.Dynamic)
            {
                var scale = rb.GravityScale;
                // Gravity is added as a force for scales other than 0 and 1: mass 2 at scale 0.5
                // under (0, -9.81) gets (0, -9.81). Sleeping bodies are left out because applying
                // a force would wake them.
                if (scale != 1f && scale != 0f && body.Awake)
                {
                    var g = gravity * (body.Mass * scale);
                    body.ApplyForce(ref g);
                }
                var constraints = rb.Constraints;
                // Velocity on a frozen axis is removed before the solve; PostStep also puts the
                // position back, in case contacts pushed the body.
                if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
                {
                    var v = body.LinearVelocity;
                    if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
                    {
                        v.X = 0f;
                    }
                    if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
                    {
                        v.Y = 0f;
                    }
                    body.LinearVelocity = v;
                }
            }
        }
        // Only versions are compared here, so a static collider that has not moved costs one check
        // and its body is left alone.
        var transforms = _standaloneTransforms;
        var versions = _standaloneVersions;
        for (var i = 0; i < _standaloneCount; i++)
        {
            var t = transforms[i];
            if (t.Version != versions[i] && _standalone[i].ownStaticBody is { } sb)
            {
                var p = t.Position;
                var ap = new AVector2(p.X, p.Y);
                sb.SetTransformIgnoreContacts(ref ap, PhysicsConvert.AngleZ(t.Rotation));
                versions[i] = t.Version;
            }
        }
        // Effectors act last, once teleports, moves and frozen axes have been applied to the
        // bodies.
        foreach (var e in _effectors)
        {
            e.Apply(this, dt);
        }
    }

    private void PostStep()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.body;
            if (body is null || body.BodyType == BodyType.Static)
            {
                continue;
            }
            // Kept in a local because the flags are cleared below, while the sleep check still
            // needs the answer.
            var moved = rb.hasMovePosition || rb.hasMoveRotation;
            if (moved)
            {
                // A kinematic body is set exactly on its target, which removes rounding from the
                // velocity step. A dynamic body stays where the solver left it, so obstacles can
                // stop it.
                if (body.BodyType == BodyType.Kinematic)
                {
                    var p = rb.hasMovePosition ? PhysicsConvert.ToAether(rb.movePosition) : body.Position;
                    var a = rb.hasMoveRotation ? rb.moveRotation : body.Rotation;
                    body.SetTransformIgnoreContacts(ref p, a);
                }
                if (rb.hasMovePosition)
                {
                    body.LinearVelocity = rb.savedVelocity;
                }
                if (rb.hasMoveRotation)
                {
                    body.AngularVelocity = rb.savedAngularVelocity;
                }
                rb.hasMovePosition = rb.hasMoveRotation = false;
            }
            var constraints = rb.Constraints;
            if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0 && body.BodyType == BodyType.Dynamic)
            {
                // Frozen axes return to the remembered position while the other keeps its result:
                // with X frozen at 2, a body pushed to (2.01, 5) goes back to (2, 5).
                var p = body.Position;
                if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
                {
                    p.X = rb.frozenPosition.X;
                }
                if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
                {
                    p.Y = rb.frozenPosition.Y;
                }
                if (p != body.Position)
                {
                    body.SetTransformIgnoreContacts(ref p, body.Rotation);
                }
            }
            // A sleeping body has not moved, so its transform is not written and its version stays
            // as it was. One with a requested move is still written.
            if (!body.Awake && !moved)
            {
                continue;
            }
            var pos = PhysicsConvert.ToNumerics(body.Position);
            rb.currentPosition = pos;
            rb.currentAngle = body.Rotation;
            // Interpolated bodies only record the pose here; AfterFixedSteps writes their
            // transforms.
            if (rb.Interpolation == RigidbodyInterpolation2D.None)
            {
                WritePose(rb, rb.Transform, pos, body.Rotation);
            }
        }
    }

    private static void WritePose(Rigidbody2D rb, Transform t, Vector2 position, float angle)
    {
        // A rotation about z is the quaternion (0, 0, sin(a/2), cos(a/2)), so a quarter turn gives
        // about 0.707 for both. World z is kept, and the version is read after the write so that
        // PreStep sees no outside move.
        var (sin, cos) = MathF.SinCos(angle * 0.5f);
        t.SetWorldPose(new System.Numerics.Vector3(position, t.WorldZ), new System.Numerics.Quaternion(0f, 0f, sin, cos));
        rb.transformVersion = t.Version;
    }

    private void SortBodiesByDepth()
    {
        foreach (var rb in _bodies)
        {
            // Depth is the number of ancestors: 0 for a root object, 2 for a grandchild.
            var d = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }
            rb.depth = d;
        }
        // Parents first, so a child body's world pose is written after its parent moved.
        var sorted = _bodies.Select((b, i) => (b, i)).OrderBy(x => x.b.depth).ThenBy(x => x.i).Select(x => x.b).ToList();
        // ToList has already run the query, so clearing its source is fine here. The original
        // index as second key keeps bodies of equal depth in their earlier order.
        _bodies.Clear();
        _bodies.AddRange(sorted);
        _bodyOrderDirty = false;
    }

    private void CheckJointBreaks(float dt)
    {
        // The engine stores impulses and multiplies them by the inverse step: an impulse of 2 over
        // 0.02 s is a force of 100.
        var invDt = 1f / dt;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            // With both limits infinite the joint cannot break, so the reaction is not computed.
            if (j.joint is null || (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)))
            {
                continue;
            }
            var force = j.joint.GetReactionForce(invDt).Length();
            var torque = MathF.Abs(j.joint.GetReactionTorque(invDt));
            if (force > j.BreakForce || torque > j.BreakTorque)
            {
                // The break is queued before Break runs. Stepping i back relies on Break taking
                // the joint out of _joints, so that the next joint has moved into this index.
                _reporter.QueueBreak(j);
                j.Break();
                i--;
            }
        }
    }

    /// <summary>Dynamic bodies touching the effector's own colliders, each once.</summary>
    public List<Rigidbody2D> BodiesInside(Effector2D effector)
    {
        // The returned list is reused by the next call, so a caller must finish with it first and
        // must not keep it.
        _inside.Clear();
        var stamp = ++_effectorStamp;
        var components = effector.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D { inWorld: true, UsedByEffector: true } area)
            {
                continue;
            }
            foreach (var other in area.touching)
            {
                var rb = other.attached;
                // The stamp check keeps a body with several touching colliders to one entry
                // without searching the list. Affects is asked per collider, so a body refused
                // through one can still enter through another.
                if (rb?.body is null || rb.BodyType != RigidbodyType2D.Dynamic || rb.effectorStamp == stamp || !effector.Affects(other))
                {
                    continue;
                }
                rb.effectorStamp = stamp;
                _inside.Add(rb);
            }
        }
        return _inside;
    }

    // ---- queries -----------------------------------------------------------------------------------

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // Without this, a collider added just before the query would have no fixtures yet and
        // could not be hit.
        Sync();
        return _queries.Raycast(origin, direction, distance, layerMask);
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        Sync();
        return _queries.RaycastAll(origin, direction, distance, layerMask);
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask)
    {
        Sync();
        return _queries.OverlapPointAll(point, layerMask);
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask)
    {
        Sync();
        return _queries.OverlapCircleAll(center, radius, layerMask);
    }

    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask)
    {
        // The angle is in degrees here and converted in PhysicsQueries, unlike the body angles in
        // this class, which are radians.
        Sync();
        return _queries.OverlapBoxAll(center, size, angleDegrees, layerMask);
    }
}
