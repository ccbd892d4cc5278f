using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game.content;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.scenes;

/// <summary>
/// Meshes, materials, physics materials and clips of a lane, made once per host and shared by every lane
/// scene it loads (restarts and autoplay reload the scene many times).
/// </summary>
public sealed class LaneAssets
{
    private LaneAssets()
    {
        // Painted when first drawn: a headless host never paints them.
        var (woodWidth, woodHeight) = Textures.LaneWoodSize();
        LaneWood = new Material(Color.white, Texture.FromPixels(woodWidth, woodHeight, static () => Wood.Value.Pixels, "LaneWood"))
        {
            name = "Lane wood",
            specular = 0.55f,
            shininess = 70f,
        };
        ApproachWood = LaneWood.Clone();
        ApproachWood.name = "Approach wood";
        ApproachWood.color = new Color(0.93f, 0.9f, 0.86f);
        DeckWood = LaneWood.Clone();
        DeckWood.name = "Pin deck";
        DeckWood.color = new Color(1.05f, 1.02f, 0.98f);
        var (arrowsWidth, arrowsHeight) = Textures.LaneArrowsSize();
        Arrows = new Material(new Color(1f, 1f, 1f, 0.99f), Texture.FromPixels(arrowsWidth, arrowsHeight, static () => ArrowBoards.Value.Pixels, "LaneArrows"))
        {
            name = "Arrows",
            specular = 0.4f,
        };
        Pin = new Material(Color.white, Texture.FromPixels(PinStripWidth, PinStripHeight, static () => PinStripes.Value.Pixels, "PinStrip"))
        {
            name = "Pin",
            specular = 0.75f,
            shininess = 90f,
        };
        Ball = new Material(new Color(0.12f, 0.32f, 0.85f)) { name = "Ball", specular = 0.95f, shininess = 120f };
        FingerHole = new Material(new Color(0.03f, 0.03f, 0.04f)) { name = "Finger hole", specular = 0f };
        Gutter = new Material(new Color(0.18f, 0.19f, 0.22f)) { name = "Gutter", specular = 0.85f, shininess = 60f };
        Capping = new Material(new Color(0.1f, 0.1f, 0.12f)) { name = "Capping", specular = 0.5f, shininess = 40f };
        Kickback = new Material(new Color(0.07f, 0.07f, 0.09f)) { name = "Kickback", specular = 0.2f };
        Pit = new Material(new Color(0.02f, 0.02f, 0.025f)) { name = "Pit", specular = 0f };
        Curtain = new Material(new Color(0.05f, 0.05f, 0.07f)) { name = "Curtain", specular = 0.05f };
        Hood = new Material(new Color(0.12f, 0.16f, 0.34f)) { name = "Hood", specular = 0.3f, emission = new Color(0.04f, 0.05f, 0.12f) };
        HoodStripe = new Material(new Color(0.95f, 0.75f, 0.2f)) { name = "Hood stripe", emission = new Color(0.55f, 0.4f, 0.08f) };
        Sweep = new Material(new Color(0.72f, 0.74f, 0.78f)) { name = "Sweep", specular = 0.9f, shininess = 80f };
        FoulLine = new Material(new Color(0.05f, 0.05f, 0.06f)) { name = "Foul line", specular = 0.2f };
        Dot = new Material(new Color(0.23f, 0.12f, 0.07f)) { name = "Dot", specular = 0.2f };
        Carpet = new Material(new Color(0.16f, 0.09f, 0.22f)) { name = "Carpet", specular = 0.02f };
        Wall = new Material(new Color(0.2f, 0.22f, 0.3f)) { name = "Wall", specular = 0.05f };
        Ceiling = new Material(new Color(0.08f, 0.08f, 0.1f)) { name = "Ceiling", specular = 0f };
        LightPanel = new Material(new Color(1f, 0.97f, 0.9f)) { name = "Light panel", emission = new Color(1f, 0.96f, 0.88f) };
        Neon = new Material(new Color(0.9f, 0.2f, 0.75f)) { name = "Neon", emission = new Color(0.85f, 0.15f, 0.7f) };
        NeonBlue = new Material(new Color(0.2f, 0.7f, 1f)) { name = "Neon blue", emission = new Color(0.1f, 0.55f, 0.95f) };

        // Software renderers pay per vertex: the pins are most of the lane's triangles, so they get just
        // enough rings and sides for a smooth outline, and the pins of the other lanes far fewer.
        PinMesh = PinLathe(24, 16);
        PinMeshFar = PinLathe(12, 10);
        var outline = PinProfile.ConvexOutline(24);
        var hull = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) hull[i] = new Vector2(outline[i].Radius, outline[i].Height);
        PinHull = ConvexHullCollider.Lathe(hull, 16);
        // Rings enough for the highlight, which is lit per vertex, to stay round.
        BallMesh = Mesh.Sphere(LaneLayout.BallRadius, 26, 36);
        // The markings are painted on the boards: only their tops can be seen, and there are 120 of them.
        ApproachDotMesh = Mesh.Disc(0.012f, 10);
        PinSpotMesh = Mesh.Disc(0.03f, 12);
        FingerHoleMesh = Mesh.Cylinder(0.012f, 0.01f, 12);
        ThumbHoleMesh = Mesh.Cylinder(0.015f, 0.01f, 12);

        BallSurface = new PhysicMaterial(LaneLayout.OiledFriction, 0f) { name = "Ball" };
        LaneSurface = new PhysicMaterial(LaneLayout.OiledFriction, 0f) { name = "Oiled lane" };
        BackEndSurface = new PhysicMaterial(LaneLayout.BackEndFriction, 0f) { name = "Back end" };
        DeckSurface = new PhysicMaterial(0.2f, 0.1f) { name = "Pin deck" };
        PinSurface = new PhysicMaterial(0.3f, 0.45f) { name = "Pin" };
        SoftWall = new PhysicMaterial(0.6f, 0.05f) { name = "Pit cushion" };
        Bumper = new PhysicMaterial(0.3f, 0.5f) { name = "Kickback" };
        // What each contact of a pin does, by the pair it is in, rather than the livelier of the two.
        PhysicMaterial.SetPair(PinSurface, PinSurface, 0.3f, 0.45f);
        PhysicMaterial.SetPair(BallSurface, PinSurface, 0.15f, 0.3f);
        PhysicMaterial.SetPair(PinSurface, DeckSurface, 0.25f, 0.1f);
        PhysicMaterial.SetPair(PinSurface, LaneSurface, 0.15f, 0.1f);
        PhysicMaterial.SetPair(PinSurface, BackEndSurface, 0.25f, 0.1f);
        PhysicMaterial.SetPair(PinSurface, Bumper, 0.3f, 0.5f);
        PhysicMaterial.SetPair(PinSurface, SoftWall, 0.6f, 0.05f);

        Rolling = GameClips.Get("Rolling");
        PinClatter = GameClips.Get("PinClatter");
        RackReset = GameClips.Get("RackReset");
        BallRelease = GameClips.Get("BallRelease");
        Cheer = GameClips.Cheer;
    }

    // Generated pixels are constants: painted once per process, each host's textures share them (a texture never writes its pixels).
    private static readonly Lazy<Picture> Wood = new(() => Textures.LaneWood());
    private static readonly Lazy<Picture> ArrowBoards = new(() => Textures.LaneArrows());
    private const int PinStripWidth = 64;
    private const int PinStripHeight = 256;
    private static readonly Lazy<Picture> PinStripes = new(() => Textures.PinStrip(PinStripWidth, PinStripHeight));

    public Material LaneWood { get; }
    public Material ApproachWood { get; }
    public Material DeckWood { get; }
    public Material Arrows { get; }
    public Material Pin { get; }
    public Material Ball { get; }
    public Material FingerHole { get; }
    public Material Gutter { get; }
    public Material Capping { get; }
    public Material Kickback { get; }
    public Material Pit { get; }
    public Material Curtain { get; }
    public Material Hood { get; }
    public Material HoodStripe { get; }
    public Material Sweep { get; }
    public Material FoulLine { get; }
    public Material Dot { get; }
    public Material Carpet { get; }
    public Material Wall { get; }
    public Material Ceiling { get; }
    public Material LightPanel { get; }
    public Material Neon { get; }
    public Material NeonBlue { get; }

    public Mesh PinMesh { get; }
    /// <summary>The pin for the neighbouring lanes, seen only from afar.</summary>
    public Mesh PinMeshFar { get; }
    public Vector3[] PinHull { get; }
    public Mesh BallMesh { get; }
    public Mesh ApproachDotMesh { get; }
    public Mesh PinSpotMesh { get; }
    public Mesh FingerHoleMesh { get; }
    public Mesh ThumbHoleMesh { get; }

    public PhysicMaterial BallSurface { get; }
    public PhysicMaterial LaneSurface { get; }
    public PhysicMaterial BackEndSurface { get; }
    public PhysicMaterial DeckSurface { get; }
    public PhysicMaterial PinSurface { get; }
    public PhysicMaterial SoftWall { get; }
    public PhysicMaterial Bumper { get; }

    public AudioClip Rolling { get; }
    public AudioClip PinClatter { get; }
    public AudioClip RackReset { get; }
    public AudioClip BallRelease { get; }
    public AudioClip Cheer { get; }

    /// <summary>The running host's assets, made on first use.</summary>
    public static LaneAssets Current => EngineContext.Current.GetOrAdd(static () => new LaneAssets());

    private static Mesh PinLathe(int samples, int slices)
    {
        var lathe = PinProfile.Lathe(samples);
        var profile = new Vector2[lathe.Length];
        for (var i = 0; i < lathe.Length; i++) profile[i] = new Vector2(lathe[i].Radius, lathe[i].Height);
        return Mesh.Lathe(profile, slices);
    }
}
