/*
 * Checks LatheHullShape, a hull made of rings of points, against Jitter's PointCloudShape built
 * from the same points, which serves as the reference. It also checks that TryCreate returns null
 * for points that do not form such rings, and that pins in a running scene get separate shapes
 * which follow the object's scale.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bowling.Engine.Tests.Physics;

public sealed class LatheHullShapeTests
{
    [Theory]
    [InlineData(16, 1f, 1f)]
    [InlineData(7, 1f, 1f)]
    [InlineData(16, 2f, 0.5f)]
    public void The_ring_lookup_reaches_as_far_as_every_point_in_every_direction(int segments, float sideScale, float heightScale)
    {
        var points = ConvexHullCollider.Lathe(PhysicsScene.PinProfile, segments);
        // X and Z share one scale so the rings stay round, while height may differ. The odd count
        // of 7 covers rings whose points have no exact opposite.
        var verts = points.Select(p => (JVector)(p * new Vector3(sideScale, heightScale, sideScale))).ToArray();
        var lathe = LatheHullShape.TryCreate(verts);
        Assert.NotNull(lathe);
        var cloud = new PointCloudShape(verts);

        // The fixed seed gives the same directions on each run, so a failure can be repeated.
        var random = new System.Random(3);
        var directions = new List<JVector> { JVector.UnitY, -JVector.UnitY, JVector.UnitX, -JVector.UnitZ, new(1f, -1f, 0f) };
        for (var i = 0; i < 3000; i++)
            directions.Add(new JVector(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
        foreach (var d in directions)
        {
            lathe!.SupportMap(d, out var fast);
            cloud.SupportMap(d, out var slow);
            Assert.Contains(fast, verts);
            // Compares reach along d instead of the points themselves, since several vertices can
            // be equally far, as the top ring is for straight up.
            Assert.InRange(JVector.Dot(fast, d), JVector.Dot(slow, d) - 1e-6f, JVector.Dot(slow, d) + 1e-6f);
        }

        lathe!.CalculateMassInertia(out _, out var com, out var mass);
        cloud.CalculateMassInertia(out _, out var cloudCom, out var cloudMass);
        Assert.Equal(cloudMass, mass, 5);
        Assert.Equal(cloudCom.Y, com.Y, 5);
    }

    [Fact]
    public void Points_that_are_not_lathe_rings_keep_the_plain_point_cloud()
    {
        Vector3[] tetrahedron = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];
        Assert.Null(LatheHullShape.TryCreate(tetrahedron.Select(p => (JVector)p).ToArray()));
        // A lathe with one ring turned out of step is not a lathe any more.
        var bent = ConvexHullCollider.Lathe(PhysicsScene.PinProfile, 16).Select(p => (JVector)p).ToArray();
        // Moving a single point by 0.01 in Z is enough for TryCreate to give up.
        bent[5] = new JVector(bent[5].X, bent[5].Y, bent[5].Z + 0.01f);
        Assert.Null(LatheHullShape.TryCreate(bent));
    }

    [Fact]
    public void Pins_of_one_outline_get_shapes_of_their_own_and_a_scaled_pin_a_bigger_one()
    {
        using var host = PhysicsScene.Host();
        GameObject a, b, big;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            a = PhysicsScene.Pin(new Vector3(0f, 0f, 0f));
            b = PhysicsScene.Pin(new Vector3(0.5f, 0f, 0f));
            big = PhysicsScene.Pin(new Vector3(1f, 0f, 0f));
            big.transform.localScale = new Vector3(2f, 2f, 2f);
        }
        host.Run(1);

        var sa = a.GetComponent<ConvexHullCollider>()!.Shape!;
        var sb = b.GetComponent<ConvexHullCollider>()!.Shape!;
        var sbig = big.GetComponent<ConvexHullCollider>()!.Shape!;
        Assert.NotSame(sa, sb);
        // Equal outlines still need separate ids, as each pin has its own body.
        Assert.NotEqual(sa.ShapeId, sb.ShapeId);
        Assert.Equal(2f * Height(sa), Height(sbig), 3);
        // Both standing on the floor, each on its own body.
        using (host.Enter())
        {
            Assert.InRange(PhysicsScene.TiltDegrees(a), 0f, 1f);
            Assert.InRange(PhysicsScene.TiltDegrees(b), 0f, 1f);
            Assert.InRange(b.transform.position.X, 0.49f, 0.51f);
        }

        static float Height(RigidBodyShape s)
        {
            // Measured without rotation or offset, so the box gives the shape's own upright
            // height, wherever its pin stands.
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            return box.Max.Y - box.Min.Y;
        }
    }
}
