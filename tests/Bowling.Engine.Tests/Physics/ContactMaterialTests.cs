using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

/// <summary>Surface values by pair of materials, a set centre of mass, and bodies that fall out of the world.</summary>
public sealed class ContactMaterialTests
{
    /// <summary>Highest point a ball reaches after it first lands on the floor from 1 m.</summary>
    private static float ReboundHeight(PhysicMaterial ballMaterial, PhysicMaterial floorMaterial)
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        using var _ = host.Enter();
        PhysicsScene.Floor(0f, material: floorMaterial);
        var ball = PhysicsScene.Ball(new Vector3(0f, 1f, 0f), mode: CollisionDetectionMode.Discrete);
        ball.GetComponent<SphereCollider>()!.material = ballMaterial;
        var rb = ball.GetComponent<Rigidbody>()!;
        var landed = false;
        var highest = 0f;
        for (var i = 0; i < 240; i++)
        {
            physics.StepNow();
            if (!landed && rb.velocity.Y > 0.05f) landed = true;
            if (landed) highest = MathF.Max(highest, ball.transform.position.Y - PhysicsScene.BallRadius);
        }
        return highest;
    }

    [Fact]
    public void A_pair_sets_the_bounce_of_its_contacts_instead_of_the_larger_value()
    {
        var lively = new PhysicMaterial(0.3f, 0.8f);
        var dead = new PhysicMaterial(0.3f, 0f);
        var byLarger = ReboundHeight(lively, dead);
        // Without a pair the contact takes the lively 0.8: about 0.64 m back up.
        Assert.InRange(byLarger, 0.4f, 0.8f);

        PhysicMaterial.SetPair(dead, lively, 0.3f, 0.1f);
        var byPair = ReboundHeight(lively, dead);
        Assert.True(byPair < 0.05f, $"rebound {byPair:0.000} m with a pair bounce of 0.1");

        // The pair is the same whichever side names it; a third material still takes the larger value.
        PhysicMaterial.SetPair(lively, dead, 0.3f, 0.5f);
        Assert.InRange(ReboundHeight(lively, dead), 0.15f, 0.4f);
        Assert.InRange(ReboundHeight(lively, new PhysicMaterial(0.3f, 0f)), 0.4f, 0.8f);
    }

    [Fact]
    public void A_pair_sets_the_friction_of_a_sliding_contact()
    {
        float SlideDistance(bool pair)
        {
            var slick = new PhysicMaterial(0.02f);
            var rough = new PhysicMaterial(0.6f);
            if (pair) PhysicMaterial.SetPair(slick, rough, 0.02f, 0f);
            using var host = PhysicsScene.Host();
            var physics = PhysicsScene.System(host);
            using var _ = host.Enter();
            PhysicsScene.Floor(0f, material: rough);
            var block = PhysicsScene.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.2f, 0.1f, 0.2f));
            block.GetComponent<BoxCollider>()!.material = slick;
            var rb = block.AddComponent<Rigidbody>();
            rb.mass = 2f;
            for (var i = 0; i < 30; i++) physics.StepNow();
            rb.velocity = new Vector3(3f, 0f, 0f);
            for (var i = 0; i < 120; i++) physics.StepNow();
            return block.transform.position.X;
        }
        // At 0.6 a block at 3 m/s stops within about 0.8 m; at 0.02 it slides on for metres.
        Assert.True(SlideDistance(pair: false) < 1f);
        Assert.True(SlideDistance(pair: true) > 2.5f);
    }

    [Fact]
    public void A_set_centre_of_mass_lowers_the_body_origin_and_keeps_the_pose()
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        using var _ = host.Enter();
        PhysicsScene.Floor(0f);
        var pin = PhysicsScene.Pin(Vector3.Zero);
        var rb = pin.GetComponent<Rigidbody>()!;
        physics.StepNow();
        var fromHull = rb.centerOfMass.Y;
        Assert.InRange(fromHull, 0.13f, 0.18f);

        rb.centerOfMass = new Vector3(0f, 0.148f, 0f);
        for (var i = 0; i < 120; i++) physics.StepNow();
        Assert.Equal(0.148f, rb.centerOfMass.Y, 4);
        // The object stays where it stood: only the point the body turns about moved.
        Assert.InRange(pin.transform.position.Y, -0.005f, 0.005f);
        Assert.True(PhysicsScene.TiltDegrees(pin) < 1f);

        rb.ResetCenterOfMass();
        physics.StepNow();
        Assert.Equal(fromHull, rb.centerOfMass.Y, 4);
    }

    [Fact]
    public void A_body_below_the_fall_limit_is_removed_logged_and_stepped_no_more()
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        GameObject ball, resting;
        var told = new List<string>();
        using (host.Enter())
        {
            physics.FallLimit = -1f;
            physics.FellOut += go => told.Add(go.name);
            PhysicsScene.Floor(0f, thickness: 0.2f);
            resting = PhysicsScene.Ball(new Vector3(0f, PhysicsScene.BallRadius, 0f));
            resting.name = "Resting";
            ball = PhysicsScene.Ball(new Vector3(15f, 0.5f, 0f));
        }
        host.Run(1.5);
        using (host.Enter())
        {
            Assert.True(ball.IsDestroyed);
            Assert.False(resting.IsDestroyed);
            Assert.Equal(["Ball"], told);
            Assert.Equal(1, physics.FellOutOfWorld);
            Assert.Contains(host.Context.Log.Lines, l => l.StartsWith("Ball fell below the floor at (15.00,"));
            // Removed from the world the moment it crossed the limit, not later.
            Assert.True(ball.transform.position.Y > -1.3f, ball.transform.position.ToString());
        }
    }
}
