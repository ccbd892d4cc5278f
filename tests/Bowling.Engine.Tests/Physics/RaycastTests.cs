/*
 * Checks ray queries against small scenes: how far they reach, which collider wins, what the hit
 * holds, how the layer mask filters, and how soon changes show. Each test builds its colliders
 * inside host.Enter() and queries them there before any frame has run, so a query has to see
 * colliders that no step has processed yet. Expected distances follow from the builders' sizes: a
 * unit box centred at z has its near face at z - 0.5.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using PhysicsQueries = Bowling.Engine.Physics.Physics;

namespace Bowling.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// The near face is at 3.5 - 0.5 = 3, so 2.9 falls short and 3.1 reaches it. An infinite length
    /// is accepted too.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_ray_reaches_only_as_far_as_its_length(float maxDistance, bool hits)
    {
        using var host = PhysicsScene.Host();
        using (host.Enter())
        {
            PhysicsScene.Box(new Vector3(0f, 0f, 3.5f), Vector3.One);
            Assert.Equal(hits, PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance));
        }
    }

    [Fact]
    public void The_nearest_collider_is_hit_with_point_normal_distance_and_body()
    {
        using var host = PhysicsScene.Host();
        using (host.Enter())
        {
            // The far box is made first, so a query that simply took the first collider made would
            // fail.
            var far = PhysicsScene.Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "Far");
            var near = PhysicsScene.Ball(new Vector3(0f, 0f, 3f), gravity: false);

            // The direction is five units long, yet the distance comes out as 3 - 0.108 = 2.892:
            // the direction's length must not scale the result.
            Assert.True(PhysicsQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 5f), out var hit, 8f));
            Assert.Same(near, hit.collider.gameObject);
            Assert.Same(near.transform, hit.transform);
            Assert.Same(near.GetComponent<Rigidbody>(), hit.rigidbody);
            Assert.Equal(3f - PhysicsScene.BallRadius, hit.distance, 3);
            Assert.Equal(3f - PhysicsScene.BallRadius, hit.point.Z, 3);
            Assert.Equal(-1f, hit.normal.Z, 3);

            // Static colliders have no body.
            Assert.True(PhysicsQueries.Raycast(new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 6f), out var side));
            // This ray passes the ball's z at x = 1, well clear of it, and meets Far's front face
            // (z = 5.5) at x = 2 - 2 * 5.5 / 6 = 0.17, inside the half width of 0.5.
            Assert.Same(far, side.collider.gameObject);
            Assert.Null(side.rigidbody);
        }
    }

    [Fact]
    public void Triggers_are_hit_and_the_ignore_raycast_layer_is_skipped_by_default()
    {
        using var host = PhysicsScene.Host();
        using (host.Enter())
        {
            var behind = PhysicsScene.Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "Behind");
            var zone = PhysicsScene.Box(new Vector3(0f, 0f, 4f), Vector3.One, trigger: true, name: "Zone");
            var hidden = PhysicsScene.Box(new Vector3(0f, 0f, 2f), Vector3.One, name: "Hidden");
            hidden.layer = PhysicsQueries.IgnoreRaycastLayer;

            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
            Assert.Same(zone, hit.collider.gameObject);
            Assert.True(hit.collider.isTrigger);

            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, PhysicsQueries.AllLayers));
            Assert.Same(hidden, hit.collider.gameObject);

            // The shift binds before the or, so the mask is 32 + 1 = 33, layers 5 and 0. Zone
            // answers to it; Hidden, though nearer, does not.
            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, 1 << 5 | 1));
            Assert.Same(zone, hit.collider.gameObject);

            // Disabling takes effect without a step: the next query goes through to Behind.
            zone.GetComponent<Collider>()!.enabled = false;
            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
            Assert.Same(behind, hit.collider.gameObject);
        }
    }

    [Fact]
    public void Destroyed_and_moved_colliders_are_seen_at_once()
    {
        using var host = PhysicsScene.Host();
        GameObject box;
        using (host.Enter())
        {
            box = PhysicsScene.Box(new Vector3(0f, 0f, 3f), Vector3.One);
            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
            box.transform.position = new Vector3(5f, 0f, 3f);
            Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
            Assert.True(PhysicsQueries.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, out _, 10f));
            EngineObject.Destroy(box);
        }
        // Destroy gets one frame to take effect before the collider is expected to be gone; the
        // move above needed none.
        host.RunFrames(1);
        using (host.Enter())
            Assert.False(PhysicsQueries.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, out _, 10f));
    }
}
