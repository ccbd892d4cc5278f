/*
 * Builds a bowling lane from generated meshes and textures, to be looked at through the renderer.
 * Register enters two views of it under neighbouring build indexes; both run Build, which sets the
 * lights and camera and makes the visible objects through Solid. The lane runs along z from 0 to
 * LaneLength with its surface at y = 0, and the other objects are placed against that.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.TestSupport;

/// <summary>
/// A lane-sized scene to look at: a wooden lane with gutters, a ball and two spheres, ten striped
/// pins, a sun and a lamp over the pins. Shared with the window benchmark.
/// </summary>
public static class LitTestScene
{
    public const float LaneLength = 18.3f;
    public const float LaneWidth = 1.05f;

    /// <summary>The pin's outline as (radius, height) from the base up, in metres.</summary>
    public static readonly Vector2[] PinProfile =
    [
        new(0f, 0f), new(0.026f, 0f), new(0.026f, 0f), new(0.04f, 0.03f), new(0.057f, 0.09f), new(0.06f, 0.12f),
        new(0.055f, 0.16f), new(0.04f, 0.21f), new(0.024f, 0.255f), new(0.022f, 0.275f), new(0.028f, 0.31f),
        new(0.032f, 0.34f), new(0.028f, 0.365f), new(0.016f, 0.378f), new(0f, 0.381f),
    ];

    /// <summary>Scene <paramref name="buildIndex"/> looks down the lane; the next one looks at the pins close up.</summary>
    public static void Register(EngineContext context, int buildIndex = 0)
    {
        // Takes two indexes, buildIndex and the one after it, so the caller must keep both free.
        context.Scenes.Register(buildIndex, "LitTest", _ => Build(false));
        context.Scenes.Register(buildIndex + 1, "LitTestPins", _ => Build(true));
    }

    public static void Build(bool closeUp)
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.32f, 0.36f);

        var camera = new GameObject("Main Camera");
        // The close view stands at z = 15.7, 1.6 m before the first pin at 17.3; the other stands
        // 2.2 m behind the start of the lane.
        camera.transform.position = closeUp ? new Vector3(0.5f, 0.55f, LaneLength - 2.6f) : new Vector3(0f, 1.25f, -2.2f);
        camera.transform.rotation = closeUp ? Mathf.Euler(12f, -12f, 0f) : Mathf.Euler(9f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 60f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(50f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.color = new Color(1f, 0.96f, 0.9f);
        sunLight.intensity = 1.0f;

        var lamp = new GameObject("Pin Lamp");
        // At z = 17.1 and 1.6 m up, the lamp has every pin well within its range of 6.
        lamp.transform.position = new Vector3(0f, 1.6f, LaneLength - 1.2f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.type = LightType.Point;
        lampLight.color = new Color(1f, 0.9f, 0.75f);
        lampLight.intensity = 1.1f;
        lampLight.range = 6f;

        var wood = new Material(Color.white, Texture.WoodGrain(new Color(0.93f, 0.76f, 0.52f), new Color(0.62f, 0.4f, 0.22f), boards: 10))
        {
            name = "Lane wood",
            mainTextureScale = new Vector2(1f, 6f),
            specular = 0.5f,
            shininess = 64f,
        };
        var lane = Solid("Lane", Mesh.Box(LaneWidth, 0.1f, LaneLength), wood);
        // A box is centred on its position, so one 0.1 thick at -0.05 has its top at y = 0.
        lane.transform.position = new Vector3(0f, -0.05f, LaneLength * 0.5f);

        var gutterMat = new Material(new Color(0.25f, 0.26f, 0.3f)) { name = "Gutter", specular = 0.8f, shininess = 48f };
        foreach (var side in new[] { -1f, 1f })
        {
            var gutter = Solid("Gutter", Mesh.Box(0.24f, 0.06f, LaneLength), gutterMat);
            // Half the lane (0.525) plus half a gutter (0.12) puts the centre at 0.645, so the
            // edges meet. The gutter's top is at -0.08 + 0.03 = -0.05, below the lane's surface.
            gutter.transform.position = new Vector3(side * (LaneWidth * 0.5f + 0.12f), -0.08f, LaneLength * 0.5f);
        }
        var floor = Solid("Floor", Mesh.Plane(8f, LaneLength + 10f), new Material(new Color(0.3f, 0.3f, 0.33f)) { specular = 0.05f });
        // Just under the gutters' lower side at -0.11, so the two surfaces do not coincide.
        floor.transform.position = new Vector3(0f, -0.12f, LaneLength * 0.5f);

        var ballMat = new Material(new Color(0.95f, 0.78f, 0.1f)) { name = "Ball", specular = 0.9f, shininess = 96f };
        var ball = Solid("Ball", Mesh.Sphere(0.108f, 24, 32), ballMat);
        // Each sphere's height equals its radius; change one without the other and it floats or
        // sinks at y = 0.
        ball.transform.position = new Vector3(0.1f, 0.108f, 1.2f);
        var blue = Solid("Blue sphere", Mesh.Sphere(0.2f), new Material(new Color(0.2f, 0.4f, 0.95f)) { specular = 0.6f });
        blue.transform.position = new Vector3(-1.3f, 0.2f, 3f);
        var checker = Solid("Checker sphere", Mesh.Sphere(0.25f), new Material(Color.white, Texture.Checker(new Color(0.9f, 0.2f, 0.2f), Color.white)));
        checker.transform.position = new Vector3(1.4f, 0.25f, 4f);

        var pinMat = new Material(Color.white, Texture.Bands(new Color(0.96f, 0.96f, 0.94f), new Color(0.85f, 0.08f, 0.08f), [(0.27f, 0.31f), (0.345f, 0.385f)]))
        {
            name = "Pin",
            specular = 0.7f,
            shininess = 80f,
        };
        // One mesh and one material serve all ten pins.
        var pinMesh = Mesh.Lathe(PinProfile, 24);
        var row = 0;
        var spacing = 0.3048f;
        // Rows hold 1, 2, 3 and 4 pins. n runs on across the rows and gives the names Pin 1 to Pin
        // 10.
        for (var n = 0; row < 4; row++)
        {
            for (var k = 0; k <= row; k++, n++)
            {
                var pin = Solid($"Pin {n + 1}", pinMesh, pinMat);
                // Subtracting half the row number centres each row: in the last, k - 1.5 runs from
                // -1.5 to 1.5, so x goes from -0.457 to 0.457. The 0.866 is the height of an
                // equilateral triangle with side 1, which keeps neighbours in adjoining rows one
                // spacing apart too. The last row stands at about z = 18.09, still on the lane.
                pin.transform.position = new Vector3((k - row * 0.5f) * spacing, 0f, LaneLength - 1.0f + row * spacing * 0.866f);
            }
        }
    }

    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }
}
