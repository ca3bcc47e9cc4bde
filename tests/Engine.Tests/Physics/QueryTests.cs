/*
 * Checks ray casts and overlap queries against known shapes, and the collider geometry behind
 * them. Many tests use the same three stacked slabs, so expected distances follow from the slab
 * positions and thickness. Others build edge chains, concave or degenerate polygons, or move
 * objects and step the host before asking again. Queries right after creation need no step, but a
 * collider without a body is stepped after its object moves.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Three slabs below the origin at y = −1 (layer 8), −2 (layer 9) and −3 (layer 10).</summary>
    private static void Slabs()
    {
        // Each slab is 4 wide and 0.2 thick, so it spans x from −2 to 2 and its top face lies 0.1
        // above its centre: −0.9, −1.9 and −2.9.
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject("slab" + (8 + i)) { Layer = 8 + i };
            go.Transform.Position = new Vector3(0, -1 - i, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.2f);
        }
    }

    [Theory]
    [InlineData(new[] { 8, 9, 10 }, "slab8", 0.9f)]
    [InlineData(new[] { 9, 10 }, "slab9", 1.9f)]
    [InlineData(new[] { 10 }, "slab10", 2.9f)]
    public void A_ray_cast_honours_its_mask_and_reports_the_nearest_hit(int[] layers, string expected, float distance)
    {
        using var host = new TestHost();
        Slabs();
        // The ray is the same in each case and only the mask changes. With slab8 masked out the
        // ray passes through it and reports slab9 at 1.9.
        var hit = Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, LayerMask.GetMask(layers));
        Assert.True(hit);
        Assert.Equal(expected, hit.Collider!.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector2(0, -distance), hit.Point, new ApproxVector(1e-3f));
        Assert.Equal(Vector2.UnitY, hit.Normal, new ApproxVector(1e-4f));
    }

    [Fact]
    public void A_ray_that_is_too_short_or_masked_out_misses()
    {
        using var host = new TestHost();
        Slabs();
        // The nearest top face is 0.9 away, beyond this ray's 0.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 0.5f, Physics2D.AllLayers));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, LayerMask.GetMask(11)));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f, Physics2D.AllLayers));
        // A zero direction has no length to normalise and must count as a miss, without an
        // exception or a NaN hit.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 5f, Physics2D.AllLayers));
    }

    [Fact]
    public void Ray_cast_all_lists_every_collider_nearest_first()
    {
        using var host = new TestHost();
        Slabs();
        var hits = Physics2D.RaycastAll(Vector2.Zero, -Vector2.UnitY, 10f, Physics2D.AllLayers);
        // Comparing sequences checks the order as well as the contents.
        Assert.Equal(["slab8", "slab9", "slab10"], hits.Select(h => h.Collider!.GameObject.Name));
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_skip_them_and_a_ray_starting_inside_reports_distance_zero()
    {
        using var host = new TestHost();
        Slabs();
        var water = new GameObject("water");
        water.Transform.Position = new Vector3(0, -0.5f, 0);
        // The trigger's top face is at −0.4, nearer than slab8 at −0.9, so it wins whenever
        // triggers count.
        var area = water.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(4, 0.2f);
        area.IsTrigger = true;

        Assert.Equal("water", Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, Physics2D.AllLayers).Collider!.GameObject.Name);
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("slab8", Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, Physics2D.AllLayers).Collider!.GameObject.Name);

        // This ray starts at the centre of slab9. It reports that slab at distance 0 and does not
        // go on to slab10.
        var inside = Physics2D.Raycast(new Vector2(0, -2), -Vector2.UnitY, 5f, Physics2D.AllLayers);
        Assert.Equal("slab9", inside.Collider!.GameObject.Name);
        Assert.Equal(0f, inside.Distance);
    }

    [Fact]
    public void A_ray_hits_an_edge_chain_and_a_body_that_moved()
    {
        using var host = new TestHost();
        var terrain = new GameObject("terrain") { Layer = 10 };
        terrain.AddComponent<EdgeCollider2D>().Points = [new(-10, 0), new(0, 2), new(10, 0)];
        // At x = 5 the chain is halfway from (0, 2) to (10, 0), so its height is 1 and a ray from
        // y = 10 travels 9.
        var hit = Physics2D.Raycast(new Vector2(5, 10), -Vector2.UnitY, 20f, LayerMask.GetMask(10));
        Assert.Equal(9f, hit.Distance, 3);

        var ball = PhysicsFixture.Ball(new Vector2(-5, 10), layer: 3);
        // After 0.4 s the ball has dropped about 0.8 units and is still in the air, so the query
        // has to use its current position and not where it was created.
        host.Steps(20);
        var down = Physics2D.Raycast(new Vector2(-5, 20), -Vector2.UnitY, 50f, LayerMask.GetMask(3));
        Assert.Equal(ball.Position.Y + 0.5f, down.Point.Y, 3);
    }

    [Fact]
    public void Overlap_queries_find_colliders_by_point_circle_and_box()
    {
        using var host = new TestHost();
        Slabs();
        Assert.Equal("slab9", Physics2D.OverlapPoint(new Vector2(1, -2), Physics2D.AllLayers)!.GameObject.Name);
        // The gap between slab8 and slab9 runs from −1.1 to −1.9, so this point touches neither.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, -1.5f), Physics2D.AllLayers));
        // The circle's centre is 0.4 from both faces of the gap, so a radius of 0.5 reaches into
        // both slabs.
        Assert.Equal(["slab8", "slab9"], Physics2D.OverlapCircleAll(new Vector2(0, -1.5f), 0.5f, Physics2D.AllLayers).Select(c => c.GameObject.Name));
        Assert.Equal(["slab9"], Physics2D.OverlapCircleAll(new Vector2(0, -1.5f), 0.5f, LayerMask.GetMask(9)).Select(c => c.GameObject.Name));
        // This box covers x 1.85 to 1.95, just inside the slabs' right edge at 2, and y −3.5 to
        // −0.5, across all three. The next one starts at x = 2.5 and misses them.
        Assert.Equal(3, Physics2D.OverlapBoxAll(new Vector2(1.9f, -2), new Vector2(0.1f, 3f), 0f, Physics2D.AllLayers).Length);
        Assert.Null(Physics2D.OverlapBox(new Vector2(3, -2), new Vector2(1f, 3f), 0f, Physics2D.AllLayers));
    }

    [Fact]
    public void A_concave_polygon_keeps_its_notch()
    {
        using var host = new TestHost();
        var cup = new GameObject("cup");
        // The outline is a U: a floor up to y = 1 and walls from x = 1 to 2 on either side, up to
        // y = 3. A convex hull would fill the notch, stop the ray at 3 and contain (0, 2).
        cup.AddComponent<PolygonCollider2D>().Points = [new(-2, 0), new(2, 0), new(2, 3), new(1, 3), new(1, 1), new(-1, 1), new(-1, 3), new(-2, 3)];
        var hit = Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f, Physics2D.AllLayers);
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2), Physics2D.AllLayers));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.5f, 2), Physics2D.AllLayers));
        var bounds = cup.GetComponent<PolygonCollider2D>()!.Bounds;
        Assert.Equal(new Vector2(0, 1.5f), bounds.Center, new ApproxVector(0.02f));
        Assert.Equal(new Vector2(4, 3), bounds.Size, new ApproxVector(0.02f));
    }

    [Fact]
    public void Large_and_degenerate_outlines_build_without_breaking_the_world()
    {
        using var host = new TestHost();
        var star = new GameObject("star");
        star.AddComponent<PolygonCollider2D>().Points = Enumerable.Range(0, 24).Select(i =>
        {
            // 24 points stand 15° apart, with spikes of radius 3 at even i and dents of radius 1.5
            // at odd i.
            var a = i * MathF.PI / 12f;
            var r = i % 2 == 0 ? 3f : 1.5f;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }).ToArray();
        var flat = new GameObject("flat");
        flat.Transform.Position = new Vector3(10, 0, 0);
        // Three points on one line enclose no area. The collider must be accepted, yet no point,
        // not even (11, 0) on the line itself, may count as inside.
        flat.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(1, 0), new(2, 0)];
        var ball = PhysicsFixture.Ball(new Vector2(0, 8));
        host.Steps(100);

        Assert.Equal("star", Physics2D.OverlapPoint(new Vector2(2.8f, 0), Physics2D.AllLayers)?.GameObject.Name);
        Assert.Equal("star", Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers)?.GameObject.Name);
        // This point is about 2.38 from the centre, inside the star's convex hull but in the gap
        // between the spikes at 0° and 30°.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.2f, 0.9f), Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11, 0), Physics2D.AllLayers));
        // The top spike ends at y = 3, so a ball of radius 0.5 may balance at 3.5 or slide into a
        // dent. If the star were not solid, 2 s of falling would take the ball to about −11.6.
        Assert.InRange(ball.Position.Y, 1.5f, 3.6f);
    }

    [Fact]
    public void A_collider_without_a_body_follows_its_moved_object_from_the_next_step()
    {
        using var host = new TestHost();
        Slabs();
        var slab = GameObject.Find("slab9")!;
        host.Steps(1);
        slab.Transform.Position = new Vector3(0, -0.5f, 0);
        // The collider takes up the new transform during a step, so this one must come before the
        // query. The top face is then at −0.4, ahead of slab8.
        host.Steps(1);
        var hit = Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, Physics2D.AllLayers);
        Assert.Equal("slab9", hit.Collider!.GameObject.Name);
        Assert.Equal(0.4f, hit.Distance, 3);
        // Removing slab8 and moving slab9 to −4 leaves slab10 nearest. An outdated shape for
        // either slab would still be hit first.
        EngineObject.Destroy(GameObject.Find("slab8"));
        host.Steps(1);
        slab.Transform.Position = new Vector3(0, -4f, 0);
        host.Steps(1);
        Assert.Equal("slab10", Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 5f, Physics2D.AllLayers).Collider!.GameObject.Name);
    }

    [Fact]
    public void Colliders_take_the_scale_and_offset_of_their_object()
    {
        using var host = new TestHost();
        var go = new GameObject("wheel");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.Offset = new Vector2(1, 0);
        // Scale 2 applies to both radius and offset: the centre is 10 + 1 × 2 = 12 and the width 2
        // × 0.5 × 2 = 2. No step runs before this read.
        var bounds = circle.Bounds;
        Assert.Equal(new Vector2(12, 0), bounds.Center, new ApproxVector(0.01f));
        Assert.Equal(2f, bounds.Width, 2);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a given distance, since query results carry rounding
    /// errors.
    /// </summary>
    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
