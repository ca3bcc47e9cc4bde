/*
 * Answers ray and overlap requests by letting the engine call back with candidate fixtures, then
 * maps those fixtures to colliders through their Tag. For a ray, PrepareRay checks the input and
 * stores mask, trigger setting, origin and length in fields that the cached callbacks read.
 * Overlaps collect candidates by bounding box through QueryCollect and then run an exact shape or
 * point test. The lists and ray fields are reused from call to call, so one query must finish
 * before the next starts. Nothing here builds pending colliders; PhysicsWorld calls Sync before
 * handing a query over.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// Ray casts and overlap tests against a physics world, in the facade's terms: layer masks, triggers only when the
/// world says so, hits in a stable order (distance, then creation). The world brings itself up to date first.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Caps the ray so that an infinite distance still yields a finite end point.
    /// </summary>
    private const float MaxRayDistance = 100000f;

    private readonly PhysicsWorld _owner;
    /// <summary>
    /// The callbacks are bound once in the constructor, so a query does not allocate a new
    /// delegate.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayClosest;
    private readonly RayCastReportFixtureDelegate _rayAll;
    private readonly QueryReportFixtureDelegate _queryCollect;
    private readonly List<RaycastHit2D> _rayHits = new();
    private readonly List<Fixture> _queryFixtures = new();

    // Ray cast state for the cached callbacks.
    private int _rayMask;
    private bool _rayTriggers;
    /// <summary>
    /// Length after the cap. The engine reports a fraction from 0 to 1, so a fraction of 0.25 on a
    /// length of 8 becomes a distance of 2.
    /// </summary>
    private float _rayLength;
    private AVector2 _rayOrigin;
    private RaycastHit2D _rayBest;

    public PhysicsQueries(PhysicsWorld owner)
    {
        _owner = owner;
        _rayClosest = RayClosest;
        _rayAll = RayAll;
        _queryCollect = QueryCollect;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!PrepareRay(origin, direction, distance, layerMask, out var end))
        {
            return default;
        }
        // A collider that already contains the origin wins outright at distance 0, and the engine
        // ray cast is skipped.
        if (_owner.QueriesStartInColliders && StartsInside(origin, direction, layerMask) is { } inside)
        {
            return inside;
        }
        // RayClosest compares against this field, so a hit left from an earlier ray would
        // otherwise compete with the new ones.
        _rayBest = default;
        _owner.World.RayCast(_rayClosest, _rayOrigin, end);
        return _rayBest;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!PrepareRay(origin, direction, distance, layerMask, out var end))
        {
            return [];
        }
        _rayHits.Clear();
        _owner.World.RayCast(_rayAll, _rayOrigin, end);
        if (_owner.QueriesStartInColliders)
        {
            // Colliders around the origin become hits at distance 0. Any hit the ray found on the
            // same collider is removed first, which also keeps a collider with two fixtures around
            // the origin down to one entry.
            CollectPoint(origin, layerMask);
            foreach (var f in _queryFixtures)
            {
                var c = (Collider2D)f.Tag;
                _rayHits.RemoveAll(h => ReferenceEquals(h.Collider, c));
                _rayHits.Add(new RaycastHit2D(c, origin, -Vector2.Normalize(direction), 0f, 0f));
            }
        }
        var hits = _rayHits.ToArray();
        // Array.Sort is not stable, so equal distances need InstanceId as a second key to give a
        // repeatable order.
        Array.Sort(hits, static (a, b) =>
        {
            var byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
        });
        return hits;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask)
    {
        CollectPoint(point, layerMask);
        return Distinct(_queryFixtures);
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask)
    {
        // A zero or negative radius is raised to 0.0001, so the circle keeps some extent.
        var shape = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(MathF.Max(radius, 1e-4f), 0f);
        var xf = new nkast.Aether.Physics2D.Common.Transform(PhysicsConvert.ToAether(center), 0f);
        return OverlapShape(shape, xf, layerMask);
    }

    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask)
    {
        // Abs makes a negative size give the same box: (-2, 4) has half extents (1, 2), with
        // corners running counterclockwise from (-1, -2).
        var h = Vector2.Abs(size) / 2f;
        var vertices = new Vertices(4)
        {
            new AVector2(-h.X, -h.Y), new AVector2(h.X, -h.Y), new AVector2(h.X, h.Y), new AVector2(-h.X, h.Y),
        };
        var shape = new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(vertices, 0f);
        var xf = new nkast.Aether.Physics2D.Common.Transform(PhysicsConvert.ToAether(center), angleDegrees * Mathf.Deg2Rad);
        return OverlapShape(shape, xf, layerMask);
    }

    private Collider2D[] OverlapShape(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, nkast.Aether.Physics2D.Common.Transform xf, int layerMask)
    {
        // The bounding box of the shape only selects candidates; the loop below decides by testing
        // the real shapes.
        shape.ComputeAABB(out var box, ref xf, 0);
        _queryFixtures.Clear();
        _rayMask = layerMask;
        _rayTriggers = _owner.QueriesHitTriggers;
        _owner.World.QueryAABB(_queryCollect, ref box);
        var hits = new List<Fixture>();
        foreach (var f in _queryFixtures)
        {
            var bodyXf = f.Body.GetTransform();
            // A fixture can have several proxies, one for each child of its shape. Those whose box
            // misses the query box are skipped, and the first child that truly overlaps settles
            // the fixture.
            foreach (var proxy in f.Proxies)
            {
                if (proxy.Fixture is null)
                {
                    continue;
                }
                var proxyBox = proxy.AABB;
                if (!AABB.TestOverlap(ref proxyBox, ref box))
                {
                    continue;
                }
                if (Collision.TestOverlap(shape, 0, f.Shape, proxy.ChildIndex, ref xf, ref bodyXf))
                {
                    hits.Add(f);
                    break;
                }
            }
        }
        return Distinct(hits);
    }

    private void CollectPoint(Vector2 point, int layerMask)
    {
        // A box reaching 0.0001 to each side of the point finds candidates, and TestPoint then
        // keeps the fixtures that contain it. The loop runs backwards so that RemoveAt does not
        // skip an entry.
        var p = PhysicsConvert.ToAether(point);
        var box = new AABB(p - new AVector2(1e-4f), p + new AVector2(1e-4f));
        _queryFixtures.Clear();
        _rayMask = layerMask;
        _rayTriggers = _owner.QueriesHitTriggers;
        _owner.World.QueryAABB(_queryCollect, ref box);
        for (var i = _queryFixtures.Count - 1; i >= 0; i--)
        {
            if (!_queryFixtures[i].TestPoint(ref p))
            {
                _queryFixtures.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Several fixtures may share a collider, so duplicates are dropped here. Sorting by InstanceId
    /// makes the result independent of the order in which the engine reported the fixtures.
    /// </summary>
    private static Collider2D[] Distinct(List<Fixture> fixtures)
    {
        var result = new List<Collider2D>(fixtures.Count);
        foreach (var f in fixtures)
        {
            var c = (Collider2D)f.Tag;
            if (!result.Contains(c))
            {
                result.Add(c);
            }
        }
        result.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return result.ToArray();
    }

    /// <summary>
    /// Fills the ray fields and the end point; false means there is no ray to cast. Origin (1, 0),
    /// direction (0, 2) and distance 3 give the end (1, 3). A distance of 0 also returns false, so
    /// it yields no hit even inside a collider.
    /// </summary>
    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, int layerMask, out AVector2 end)
    {
        end = default;
        if (direction.LengthSquared() < 1e-12f || float.IsNaN(distance) || distance < 0f || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            return false;
        }
        var length = MathF.Min(distance, MaxRayDistance);
        var dir = Vector2.Normalize(direction);
        _rayOrigin = PhysicsConvert.ToAether(origin);
        _rayLength = length;
        _rayMask = layerMask;
        _rayTriggers = _owner.QueriesHitTriggers;
        end = PhysicsConvert.ToAether(origin + dir * length);
        return length > 0f;
    }

    private RaycastHit2D? StartsInside(Vector2 origin, Vector2 direction, int layerMask)
    {
        CollectPoint(origin, layerMask);
        if (_queryFixtures.Count == 0)
        {
            return null;
        }
        // Distinct sorts by InstanceId, so the lowest one is taken when several colliders contain
        // the origin. The normal points back against the ray, as there is no surface point to take
        // it from.
        var c = Distinct(_queryFixtures)[0];
        return new RaycastHit2D(c, origin, -Vector2.Normalize(direction), 0f, 0f);
    }

    private bool Accepts(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.Owner is not { } go)
        {
            return false;
        }
        if (f.IsSensor && !_rayTriggers)
        {
            return false;
        }
        // The layer number picks one bit of the mask: layer 3 tests bit value 8, so a mask of 8 or
        // 9 accepts it and a mask of 4 does not.
        return (_rayMask & (1 << go.Layer)) != 0;
    }

    /// <summary>
    /// The return value steers the engine: -1 ignores the fixture and goes on, while the fraction
    /// shortens the ray to this hit, so farther fixtures drop out. On equal fractions the lower
    /// InstanceId wins, whatever the report order.
    /// </summary>
    private float RayClosest(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture))
        {
            return -1f;
        }
        var best = _rayBest;
        if (best.Collider is null || fraction < best.Fraction || (fraction == best.Fraction && ((Collider2D)fixture.Tag).InstanceId < best.Collider.InstanceId))
        {
            _rayBest = new RaycastHit2D((Collider2D)fixture.Tag, PhysicsConvert.ToNumerics(point), PhysicsConvert.ToNumerics(normal), fraction * _rayLength, fraction);
        }
        return fraction;
    }

    /// <summary>
    /// Returning 1 keeps the ray at full length so that farther colliders are reported too. A
    /// collider hit through several fixtures keeps only its nearest hit.
    /// </summary>
    private float RayAll(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture))
        {
            return -1f;
        }
        var c = (Collider2D)fixture.Tag;
        var hit = new RaycastHit2D(c, PhysicsConvert.ToNumerics(point), PhysicsConvert.ToNumerics(normal), fraction * _rayLength, fraction);
        for (var i = 0; i < _rayHits.Count; i++)
        {
            if (ReferenceEquals(_rayHits[i].Collider, c))
            {
                if (fraction < _rayHits[i].Fraction)
                {
                    _rayHits[i] = hit;
                }
                return 1f;
            }
        }
        _rayHits.Add(hit);
        return 1f;
    }

    private bool QueryCollect(Fixture fixture)
    {
        // A fixture with several proxies can be reported more than once, hence the Contains check.
        // Returning true tells the engine to continue the search.
        if (Accepts(fixture) && !_queryFixtures.Contains(fixture))
        {
            _queryFixtures.Add(fixture);
        }
        return true;
    }
}
