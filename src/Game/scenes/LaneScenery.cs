/*
 * Builds the visible alley from objects that only draw, placed with x down the lane, y up and z
 * across the lanes. Lane and Hood take a lane's centre z, so the same code dresses the neighbours,
 * at multiples of LanePitch, and the played lane at z = 0. The solid boxes the ball meets come
 * from LaneRig.Body, which takes CappingZ, KickbackLength, KickbackCentre and GutterGuidePose from
 * here. A change to one of those moves look and collision together, while sizes written out in
 * Lane have to be matched by hand in LaneRig. Frame adds the moving sweep and hands back the
 * animator that drives it.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Game.lane;
using static Bowling.Game.lane.LaneLayout;
using static Bowling.Game.scenes.LaneMeshes;

namespace Bowling.Game.scenes;

/// <summary>What a lane scene shows and nothing plays on: the alley, its lights, the boards and channels of every lane, the hoods and the sweep.</summary>
internal static class LaneScenery
{
    public static void Atmosphere()
    {
        RenderSettings.ambientLight = new Color(0.3f, 0.29f, 0.33f);
        RenderSettings.fog = true;
        // Almost the camera's background colour in LaneRig.Camera (0.04, 0.04, 0.07), so what
        // fades into the fog blends with the empty background.
        RenderSettings.fogColor = new Color(0.05f, 0.05f, 0.08f);
        RenderSettings.fogDensity = 0.012f;
    }

    public static void Lights()
    {
        var sun = new GameObject("Alley Light");
        // Pitched 58 degrees down. Yaw 90 looks straight down the lane, as in
        // LaneRig.LookDownLane, so 75 brings the light in 15 degrees off the lane's line.
        sun.transform.rotation = Mathf.Euler(58f, 75f, 0f);
        var key = sun.AddComponent<Light>();
        key.color = new Color(1f, 0.95f, 0.88f);
        key.intensity = 0.75f;
        // The three lamps hang over the played lane's centre line and overlap along it: the lane
        // lamp at x = 7 with range 12 reaches back to about x = -5, the approach lamp at -4.5 with
        // range 7 forward to about 2.5.
        Lamp("Pin Lamp", new Vector3(HeadPinX - 0.6f, 1.5f, 0f), new Color(1f, 0.95f, 0.85f), 1.5f, 4.5f);
        Lamp("Lane Lamp", new Vector3(7f, 2.6f, 0f), new Color(1f, 0.92f, 0.8f), 0.9f, 12f);
        Lamp("Approach Lamp", new Vector3(-4.5f, 2.6f, 0f), new Color(1f, 0.93f, 0.82f), 0.9f, 7f);
    }

    private static void Lamp(string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
    }

    public static void Room(LaneAssets a)
    {
        const float start = -11f;
        const float end = PitBackX + 0.4f;
        // Five lanes with centres from -2 to +2 pitches, half a pitch beyond the outer centres,
        // and 0.6 m to spare. It has to grow with the loop in NeighbourLanes.
        const float halfWidth = 2.5f * LanePitch + 0.6f;
        var length = end - start;
        var mid = (start + end) * 0.5f;
        Visual("Floor", Block(length, 0.1f, halfWidth * 2f), a.Carpet, new Vector3(mid, -0.05f, 0f));
        Visual("Ceiling", Block(length, 0.1f, halfWidth * 2f), a.Ceiling, new Vector3(mid, 3.2f, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            Visual("Side Wall", Block(length, 3.2f, 0.1f), a.Wall, new Vector3(mid, 1.6f, s * halfWidth));
            // Shortened by 4 m and shifted by 1 m, the strip starts 3 m from the back wall and
            // ends 1 m before the far wall. The 0.07 is half the wall's thickness plus half the
            // strip's, so the strip lies against the wall's inner face.
            Visual("Neon Strip", Mesh.Box(length - 4f, 0.04f, 0.04f), s < 0 ? a.Neon : a.NeonBlue, new Vector3(mid + 1f, 2.4f, s * (halfWidth - 0.07f)));
        }
        Visual("Back Wall", Block(0.1f, 3.2f, halfWidth * 2f), a.Wall, new Vector3(start, 1.6f, 0f));
        Visual("Far Wall", Block(0.1f, 3.2f, halfWidth * 2f), a.Curtain, new Vector3(end, 1.6f, 0f));
        // Light panels down the middle of the ceiling over the lanes.
        for (var x = -6f; x < HeadPinX; x += 4.5f)
            Visual("Ceiling Light", Mesh.Box(1.4f, 0.03f, 2f * LanePitch * 2f), a.LightPanel, new Vector3(x, 3.14f, 0f));
        // The raised seating floor behind the approach.
        Visual("Settee Floor", Block(ApproachStartX - start, 0.12f, halfWidth * 2f), a.Carpet,
            new Vector3((start + ApproachStartX) * 0.5f, 0.06f, 0f));
    }

    /// <summary>The look of one lane centred on <paramref name="z"/>: approach, boards, deck, markings, gutters, cappings, kickbacks and pit.</summary>
    public static void Lane(LaneAssets a, float z)
    {
        var laneWidth = LaneHalfWidth * 2f;
        var approachHalf = KickbackHalfSpan;
        Surface("Approach", ApproachStartX, FoulLineX, z, approachHalf * 2f, LaneTop, a.ApproachWood, (FoulLineX - ApproachStartX) / 4f);
        Surface("Lane", FoulLineX, DeckStartX, z, laneWidth, LaneTop, a.LaneWood, (DeckStartX - FoulLineX) / 4f);
        Surface("PinDeck", DeckStartX, PitEdgeX, z, laneWidth, LaneTop, a.DeckWood, (PitEdgeX - DeckStartX) / 4f);
        // The markings lie 1 to 2 mm above the boards, because faces at exactly the same height
        // would flicker through each other.
        Visual("Foul Line", Mesh.Box(0.025f, 0.002f, approachHalf * 2f), a.FoulLine, new Vector3(FoulLineX, LaneTop + 0.001f, z));
        var arrows = Visual("Arrows", Quad(1.6f, laneWidth, 1f, 1f), a.Arrows, new Vector3(FoulLineX + 4.0f, LaneTop + 0.0015f, z));
        arrows.transform.rotation = Quaternion.Identity;
        // Approach dots at 12 and 15 feet behind the foul line.
        foreach (var back in new[] { 3.66f, 4.57f })
            foreach (var board in new[] { -0.4f, -0.27f, -0.13f, 0f, 0.13f, 0.27f, 0.4f })
                Visual("Approach Dot", a.ApproachDotMesh, a.Dot, new Vector3(FoulLineX - back, LaneTop + 0.002f, z + board));
        for (var i = 0; i < 10; i++)
        {
            var spot = PinSpot(i);
            // The same PinSpot offsets from HeadPinX place the real pins in LaneRig.Spots, so the
            // marks lie under them.
            Visual("Pin Spot", a.PinSpotMesh, a.Dot, new Vector3(HeadPinX + spot.X, LaneTop + 0.0018f, z + spot.Z));
        }

        var gutterLength = PitEdgeX - FoulLineX;
        foreach (var s in new[] { -1f, 1f })
        {
            var gz = z + s * (LaneHalfWidth + GutterWidth * 0.5f);
            // The mesh has its rim at height 0, so at LaneTop the rim is flush with the boards and
            // the bottom meets the top of the solid GutterFloor, GutterDepth lower.
            Visual("Gutter", Gutter(gutterLength, GutterWidth, GutterDepth), a.Gutter, new Vector3(FoulLineX + gutterLength * 0.5f, LaneTop, gz));
            // Only 4.5 cm show above the boards; the solid CappingWall has the same centre and
            // width but rises 12 cm.
            Visual("Capping", Block(gutterLength, 0.05f, 0.07f), a.Capping, new Vector3((FoulLineX + PitEdgeX) * 0.5f, LaneTop + 0.02f, z + s * CappingZ));
            var (guideAt, guideTurn) = GutterGuidePose(z, s);
            var guide = Visual("Gutter Guide", Mesh.Box(GutterGuideLength, 0.05f, 0.03f), a.Capping, guideAt);
            guide.transform.rotation = guideTurn;
            Visual("Kickback", Block(KickbackLength, 1.0f, 0.06f), a.Kickback, KickbackCentre(z, s));
        }
        Visual("Pit", Block(PitBackX - PitEdgeX, 0.05f, KickbackHalfSpan * 2f), a.Pit, new Vector3((PitEdgeX + PitBackX) * 0.5f, PitFloor - 0.025f, z));
        // Lowered by 5 mm so that its top edge stays just under the level of the boards.
        Visual("Pit Front", Block(0.04f, LaneTop - PitFloor, laneWidth), a.Pit, new Vector3(PitEdgeX + 0.02f, (LaneTop + PitFloor) * 0.5f - 0.005f, z));
        Visual("Cushion", Block(0.1f, 1.3f, KickbackHalfSpan * 2f), a.Curtain, new Vector3(PitBackX + 0.05f, PitFloor + 0.65f, z));
    }

    /// <summary>Distance of a capping's middle from its lane's centre line.</summary>
    public const float CappingZ = LaneHalfWidth + GutterWidth + 0.035f;

    /// <summary>
    /// From 0.3 m before the deck to the back of the pit. KickbackCentre averages the same two
    /// ends, so a change to either end belongs in both.
    /// </summary>
    public const float KickbackLength = PitBackX - (DeckStartX - 0.3f);

    /// <summary>Middle of the kickback on side <paramref name="side"/> (-1 left, +1 right) of the lane centred on <paramref name="z"/>.</summary>
    public static Vector3 KickbackCentre(float z, float side) =>
        new((PitBackX + DeckStartX - 0.3f) * 0.5f, LaneTop + 0.45f, z + side * (KickbackHalfSpan + 0.06f));

    /// <summary>Middle and turn of the guide on one side: it meets the capping's end at the foul line and flares out behind it.</summary>
    public static (Vector3 Centre, Quaternion Turn) GutterGuidePose(float z, float side)
    {
        var angle = GutterGuideDegrees * Mathf.Deg2Rad;
        var half = GutterGuideLength * 0.5f;
        // The guide turns about its middle, so the middle moves out by half its length times the
        // sine: a 1 m guide at 10 degrees would sit 0.087 m further out. The 0.015 is half its
        // thickness and brings its inner face in line with the capping's at the foul line.
        var guideZ = LaneHalfWidth + GutterWidth + half * MathF.Sin(angle) + 0.015f;
        // The side's sign goes into both the offset and the yaw, which makes the two guides mirror
        // images.
        return (new Vector3(FoulLineX - half * MathF.Cos(angle), LaneTop + 0.02f, z + side * guideZ), Mathf.Euler(0f, side * GutterGuideDegrees, 0f));
    }

    /// <summary>The other lanes of the alley: boards, a rack of pins that never fall, the hood.</summary>
    public static void NeighbourLanes(LaneAssets a)
    {
        for (var side = -2; side <= 2; side++)
        {
            // The played lane gets its hood from Frame and its pins from the pin template, so
            // drawing it here would double them.
            if (side == 0) continue;
            var z = side * LanePitch;
            Lane(a, z);
            for (var i = 0; i < 10; i++)
            {
                var spot = PinSpot(i);
                // Just a renderer, without body or collider, using the low-detail mesh that
                // PinTemplate keeps for pins that look small on screen.
                Visual("Pin", a.PinMeshFar, a.Pin, new Vector3(HeadPinX + spot.X, LaneTop, z + spot.Z));
            }
            Hood(a, z);
        }
    }

    /// <summary>
    /// Heights here are measured from the floor, not from LaneTop. The masking unit's front face is
    /// at DeckStartX - 0.8, and the stripes, 2 cm thick and centred at -0.81, sit on it. The
    /// pinsetter starts 0.15 m past the deck's start, inside the masking unit, so no gap shows
    /// between them.
    /// </summary>
    public static void Hood(LaneAssets a, float z)
    {
        var width = KickbackHalfSpan * 2f + 0.12f;
        Visual("Masking Unit", Block(1.2f, 0.7f, width), a.Hood, new Vector3(DeckStartX - 0.2f, 1.5f, z));
        Visual("Masking Stripe", Mesh.Box(0.02f, 0.06f, width - 0.1f), a.HoodStripe, new Vector3(DeckStartX - 0.81f, 1.33f, z));
        Visual("Masking Stripe", Mesh.Box(0.02f, 0.03f, width - 0.1f), a.HoodStripe, new Vector3(DeckStartX - 0.81f, 1.68f, z));
        Visual("Pinsetter", Block(PitBackX - DeckStartX + 0.3f, 0.5f, width), a.Curtain, new Vector3((DeckStartX + PitBackX) * 0.5f + 0.3f, 1.6f, z));
    }

    /// <summary>The played lane's hood and the sweep that lifts while the frame's "Open" is true; returns the frame's animator.</summary>
    public static Animator Frame(LaneAssets a)
    {
        Hood(a, 0f);
        var frame = new GameObject("LaneFrame");
        var animator = frame.AddComponent<Animator>();
        var sweep = new GameObject("Sweep");
        sweep.transform.SetParent(frame.transform, false);
        const float raised = 1.12f;
        const float lowered = LaneTop + 0.43f;
        // Starts at the height also given to FrameSweep as RaisedHeight, so the sweep does not
        // jump when its motion takes over.
        sweep.transform.localPosition = new Vector3(HeadPinX - 0.35f, raised, 0f);
        var bar = Visual("Sweep Bar", Mesh.Box(0.05f, 0.14f, KickbackHalfSpan * 2f), a.Sweep, Vector3.Zero);
        // Parenting with false keeps the local pose, so the position given to Visual becomes an
        // offset from the sweep, and bar and arms follow when it moves.
        bar.transform.SetParent(sweep.transform, false);
        foreach (var s in new[] { -1f, 1f })
        {
            // Centred 0.3 m behind the bar, each 0.6 m arm runs from the bar towards the pit.
            var arm = Visual("Sweep Arm", Mesh.Box(0.6f, 0.04f, 0.03f), a.Sweep, new Vector3(0.3f, 0.05f, s * (KickbackHalfSpan - 0.02f)));
            arm.transform.SetParent(sweep.transform, false);
        }
        var motion = sweep.AddComponent<FrameSweep>();
        motion.FrameAnimator = animator;
        motion.RaisedHeight = raised;
        motion.LoweredHeight = lowered;
        // LaneRig.Triggers and LaneScene.Wire copy LaneSet.FrameAnimator at the moment they run,
        // so an animator stored there later would not reach them.
        return animator;
    }
}
