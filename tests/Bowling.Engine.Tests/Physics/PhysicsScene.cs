using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes: a floor, a ball, a pin, trigger boxes.</summary>
internal static class PhysicsScene
{
    public const float BallRadius = 0.108f;
    public const float BallMass = 6.8f;
    public const float PinMass = 1.5f;
    public const float PinHeight = 0.381f;

    /// <summary>The convex outline of a pin (radius, height) from its base up; the neck is filled in.</summary>
    public static readonly Vector2[] PinProfile =
    {
        new(0.026f, 0f), new(0.047f, 0.04f), new(0.0605f, 0.114f), new(0.05f, 0.2f),
        new(0.032f, 0.29f), new(0.03f, 0.34f), new(0.02f, 0.37f), new(0f, PinHeight),
    };

    public static TestHost Host() => CoreFixture.Host();

    public static PhysicsSystem System(TestHost host) => host.Context.Get<PhysicsSystem>();

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float thickness = 0.2f, string tag = "Untagged", PhysicMaterial? material = null)
    {
        var go = new GameObject("Floor") { tag = tag };
        go.transform.position = new Vector3(0f, top - thickness / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, thickness, 20f);
        box.material = material;
        return go;
    }

    public static GameObject Box(Vector3 position, Vector3 size, bool trigger = false, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Ball(Vector3 position, bool kinematic = false, bool gravity = true, CollisionDetectionMode mode = CollisionDetectionMode.Continuous)
    {
        var go = new GameObject("Ball") { tag = "Ball" };
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.material = new PhysicMaterial(0.05f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = BallMass;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        rb.collisionDetectionMode = mode;
        return go;
    }

    /// <summary>A pin standing with its base at <paramref name="basePosition"/>, with a small trigger child at its head.</summary>
    public static GameObject Pin(Vector3 basePosition)
    {
        var go = new GameObject("Pin") { tag = "Pin" };
        go.transform.position = basePosition;
        var hull = go.AddComponent<ConvexHullCollider>();
        hull.points = ConvexHullCollider.Lathe(PinProfile, 16);
        hull.material = new PhysicMaterial(0.4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = PinMass;
        var sensor = new GameObject("PinTrigger");
        sensor.transform.SetParent(go.transform, false);
        sensor.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var s = sensor.AddComponent<SphereCollider>();
        s.radius = 0.03f;
        s.isTrigger = true;
        return go;
    }

    /// <summary>Angle in degrees between the object's up axis and the world's.</summary>
    public static float TiltDegrees(GameObject go) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(go.transform.up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
}
