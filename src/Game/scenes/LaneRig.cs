using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game.lane;
using static Bowling.Game.lane.LaneLayout;
using static Bowling.Game.scenes.LaneMeshes;

namespace Bowling.Game.scenes;

/// <summary>
/// What the game plays on: the camera and its two poses, the solid lane the ball and pins meet, the trigger
/// volumes, the ball and pin spots, and the ball and pin templates.
/// </summary>
public static class LaneRig
{
    /// <summary>Layer of trigger volumes: the grab ray and the pointer look through them.</summary>
    public const int TriggerLayer = Physics.IgnoreRaycastLayer;

    /// <summary>A rotation looking along +x, pitched down by <paramref name="pitch"/> degrees.</summary>
    public static Quaternion LookDownLane(float pitch) => Mathf.Euler(pitch, 90f, 0f);

    /// <summary>
    /// A ball: root tagged "Ball" with its body, collider, sound and <see cref="BallScript"/>; first child the
    /// visible ball with finger holes (the child spins while it rolls). <paramref name="decorate"/> adds more
    /// (the computer's or the network's control, the skin).
    /// </summary>
    /// <paramref name="withBallScript"/> false leaves the control component to <paramref name="decorate"/> (the online balls).
    public static ObjectTemplate BallTemplate(string name = "Ball", bool isAi = false, Action<GameObject>? decorate = null, bool withBallScript = true) =>
        new(name, go =>
        {
            var assets = LaneAssets.Current;
            go.tag = "Ball";
            var visible = new GameObject("BallMesh");
            visible.transform.SetParent(go.transform, false);
            // Turned so that the spin about the child's own x axis rolls it forward down the lane.
            visible.transform.localRotation = Mathf.Euler(0f, 90f, 0f);
            visible.AddComponent<MeshRenderer>().Set(assets.BallMesh, assets.Ball);
            AddFingerHoles(visible.transform, assets);

            var body = go.AddComponent<Rigidbody>();
            body.mass = BallMass;
            body.drag = 0f;
            body.angularDrag = 0f;
            // Swept contacts are made before the ball touches and so never bounce, and they drag on a rolling ball;
            // at 1/120 s steps the ball moves 4 cm a substep and meets nothing thinner than 6 cm.
            body.collisionDetectionMode = CollisionDetectionMode.Discrete;
            var collider = go.AddComponent<SphereCollider>();
            collider.radius = BallRadius;
            collider.material = assets.BallSurface;

            var source = go.AddComponent<AudioSource>();
            source.clip = assets.Rolling;
            source.loop = false;
            source.volume = 0.8f;
            if (withBallScript)
            {
                var script = go.AddComponent<BallScript>();
                script.Force = new Vector3(PushForce, 0f, 0f);
                script.IsAi = isAi;
            }
            var sound = go.AddComponent<BallSound>();
            sound.ReleaseSound = assets.BallRelease;
            go.AddComponent<RollAudit>();
            go.AddComponent<KeptBall>();
            decorate?.Invoke(go);
        });

    /// <summary>A pin: root tagged "Pin" with its hull and lathe look; child "PinTrigger" a small sphere at the crown.</summary>
    public static ObjectTemplate PinTemplate(string name, PinsSound? sound, Action<GameObject, PinsSound?>? addTrigger = null) =>
        new(name, go =>
        {
            var assets = LaneAssets.Current;
            go.tag = "Pin";
            var look = go.AddComponent<MeshRenderer>().Set(assets.PinMesh, assets.Pin);
            // Down the lane a pin is a few dozen pixels tall: the far pins' mesh looks the same there.
            look.farMesh = assets.PinMeshFar;
            look.farMeshBelowPixels = 80f;
            go.AddComponent<PinNumber>();
            var body = go.AddComponent<Rigidbody>();
            body.mass = PinMass;
            body.centerOfMass = new Vector3(0f, PinCentreOfMass, 0f);
            body.drag = 0.05f;
            body.angularDrag = 0.4f;
            body.sleepDelay = PinTrigger.StandingSleepDelay;
            var hull = go.AddComponent<ConvexHullCollider>();
            hull.points = assets.PinHull;
            hull.material = assets.PinSurface;

            var crown = new GameObject("PinTrigger");
            crown.layer = TriggerLayer;
            crown.transform.SetParent(go.transform, false);
            crown.transform.localPosition = new Vector3(0f, 0.345f, 0f);
            var sensor = crown.AddComponent<SphereCollider>();
            sensor.radius = 0.036f;
            sensor.isTrigger = true;
            if (addTrigger is not null) addTrigger(crown, sound);
            else crown.AddComponent<PinTrigger>().PS = sound;
        });

    public static void Camera(LaneSet lane)
    {
        var rest = new GameObject("CamPosition_1");
        rest.transform.SetPositionAndRotation(CameraRest, LookDownLane(CameraRestPitch));
        var forward = new GameObject("CamPosition_2");
        forward.transform.SetPositionAndRotation(CameraForward, LookDownLane(CameraForwardPitch));
        var go = new GameObject("Main Camera");
        go.tag = "MainCamera";
        go.transform.SetPositionAndRotation(CameraRest, LookDownLane(CameraRestPitch));
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 80f;
        cam.backgroundColor = new Color(0.04f, 0.04f, 0.07f);
        lane.Camera = cam;
        lane.CamPosition_1 = rest.transform;
        lane.CamPosition_2 = forward.transform;
    }

    /// <summary>
    /// The solid lane, closed all round: what the ball rolls on, what the pins land on and bounce off, and a pit
    /// nothing slips out of. Anything that still falls below <see cref="LaneLayout.FallLimit"/> is taken out.
    /// </summary>
    public static void Body(LaneAssets a)
    {
        PhysicsSystem.Install(EngineContext.Current).FallLimit = FallLimit;
        var laneWidth = LaneHalfWidth * 2f;
        Solid("ApproachFloor", new Vector3((ApproachStartX + FoulLineX) * 0.5f, LaneTop - 0.1f, 0f),
            new Vector3(FoulLineX - ApproachStartX, 0.2f, KickbackHalfSpan * 2f), a.LaneSurface, "Lane");
        // Oiled boards up to the back end, where the lane turns dry and the skidding ball starts to roll.
        Solid("LaneBed", new Vector3((FoulLineX + BackEndX) * 0.5f, LaneTop - 0.1f, 0f), new Vector3(BackEndX - FoulLineX, 0.2f, laneWidth), a.LaneSurface, "Lane");
        Solid("LaneBackEnd", new Vector3((BackEndX + DeckStartX) * 0.5f, LaneTop - 0.1f, 0f), new Vector3(DeckStartX - BackEndX, 0.2f, laneWidth), a.BackEndSurface, "Lane");
        Solid("DeckFloor", new Vector3((DeckStartX + PitEdgeX) * 0.5f, LaneTop - 0.1f, 0f), new Vector3(PitEdgeX - DeckStartX, 0.2f, laneWidth), a.DeckSurface, "Ground");

        var gutterLength = PitEdgeX - FoulLineX;
        foreach (var s in new[] { -1f, 1f })
        {
            // A flat channel floor a little below the lane; the lane's edge is its inner wall.
            Solid("GutterFloor", new Vector3(FoulLineX + gutterLength * 0.5f, LaneTop - GutterDepth - 0.05f, s * (LaneHalfWidth + GutterWidth * 0.5f)),
                new Vector3(gutterLength, 0.1f, GutterWidth), a.LaneSurface, "Ground");
            Solid("CappingWall", new Vector3((FoulLineX + PitEdgeX) * 0.5f, LaneTop + 0.02f, s * LaneScenery.CappingZ),
                new Vector3(gutterLength, 0.2f, 0.07f), null, "Ground");
            var (guideAt, guideTurn) = LaneScenery.GutterGuidePose(0f, s);
            Solid("GutterGuide", guideAt, new Vector3(GutterGuideLength, 0.2f, 0.03f), null, "Untagged").transform.rotation = guideTurn;
            // Down to the pit floor: nothing slides out under it.
            var kickBottom = PitFloor - 0.05f;
            var kickTop = LaneTop + 0.95f;
            var kick = LaneScenery.KickbackCentre(0f, s);
            Solid("KickbackWall", new Vector3(kick.X, (kickTop + kickBottom) * 0.5f, kick.Z), new Vector3(LaneScenery.KickbackLength, kickTop - kickBottom, 0.06f), a.Bumper, "Ground");
        }

        Solid("PitFloor", new Vector3((PitEdgeX + PitBackX) * 0.5f, PitFloor - 0.1f, 0f),
            new Vector3(PitBackX - PitEdgeX + 0.4f, 0.2f, KickbackHalfSpan * 2f + 0.24f), a.SoftWall, "Ground");
        // Under the front edge of the deck and the gutters, flush with them and just below the gutter floor, so
        // pins and balls drop past it into the pit but nothing slips under the deck.
        var frontTop = LaneTop - GutterDepth - 0.005f;
        Solid("PitFrontWall", new Vector3(PitEdgeX - 0.05f, (frontTop + PitFloor - 0.1f) * 0.5f, 0f),
            new Vector3(0.1f, frontTop - PitFloor + 0.1f, KickbackHalfSpan * 2f + 0.12f), a.SoftWall, "Ground");
        // Up to the pinsetter and across to the kickbacks: pins flying high or into a corner stay in.
        Solid("CushionWall", new Vector3(PitBackX + 0.05f, PitFloor + 0.95f, 0f), new Vector3(0.1f, 1.9f, KickbackHalfSpan * 2f + 0.24f), a.SoftWall, "Ground");
    }

    private static GameObject Solid(string name, Vector3 centre, Vector3 size, PhysicMaterial? material, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.material = material;
        return go;
    }

    public static void Triggers(LaneSet lane, LaneOptions options)
    {
        // At the foul line: a ball still in the hand is let go here.
        var release = Trigger("ReleaseTrigger", new Vector3(FoulLineX + ReleaseTriggerDepth * 0.5f, LaneTop + 0.4f, 0f), new Vector3(ReleaseTriggerDepth, 0.8f, KickbackHalfSpan * 2f));
        release.AddComponent<ReleaseTrigger>();
        lane.ReleaseTrigger = release;

        var cam = Trigger("MoveCameraTrigger", new Vector3(CameraTriggerX + 0.2f, LaneTop + 0.3f, 0f), new Vector3(0.4f, 0.6f, KickbackHalfSpan * 2f));
        var mover = cam.AddComponent<MoveCameraTrigger>();
        mover.CamPosition_1 = lane.CamPosition_1;
        mover.CamPosition_2 = lane.CamPosition_2;
        mover.FrameAnimator = lane.FrameAnimator;
        lane.CameraTrigger = mover;

        // The whole pit, from just past the deck's edge to the cushion: every ball that leaves the deck enters it.
        var pitLength = PitBackX - PitEdgeX - 0.05f;
        var pit = Trigger("PinsBox", new Vector3(PitEdgeX + 0.05f + pitLength * 0.5f, (PitFloor + 0.8f) * 0.5f, 0f),
            new Vector3(pitLength, 0.8f - PitFloor, KickbackHalfSpan * 2f));
        if (options.AddPinsBox) pit.AddComponent<PinsBox>();
        lane.Pit = pit;
        GroundVolumes();
    }

    /// <summary>"Ground" where a fallen pin's crown can come to rest without touching anything solid.</summary>
    private static void GroundVolumes()
    {
        // A pin whose crown hangs below the deck's edge over the pit has fallen.
        Trigger("PitGround", new Vector3((PitEdgeX + PitBackX) * 0.5f, (PitFloor + LaneTop + 0.05f) * 0.5f, 0f),
            new Vector3(PitBackX - PitEdgeX, LaneTop + 0.05f - PitFloor, KickbackHalfSpan * 2f)).tag = "Ground";

        // Lying across a gutter, its crown over a gutter, propped on another pin. Upright, a pin's crown sensor is
        // 0.31 m above the deck; the slab stops at 0.15 m, which a pin's crown only reaches when it leans past 55 degrees.
        var from = DeckStartX - 1.5f;
        var slabTop = LaneTop + 0.15f;
        var slabBottom = LaneTop - GutterDepth;
        Trigger("DeckGround", new Vector3((from + PitEdgeX) * 0.5f, (slabTop + slabBottom) * 0.5f, 0f),
            new Vector3(PitEdgeX - from, slabTop - slabBottom, (LaneHalfWidth + GutterWidth) * 2f)).tag = "Ground";

        // A pin in a gutter is off the deck and has fallen, even one standing upright there: the volume over each
        // gutter reaches the crown of a pin upright on the gutter floor (0.25 m over the deck) and stops outside
        // the deck's edge, where the crowns of upright pins on the deck never come.
        var gutterTop = LaneTop + 0.27f;
        foreach (var side in new[] { -1f, 1f })
            Trigger("GutterGround", new Vector3((from + PitEdgeX) * 0.5f, (gutterTop + slabBottom) * 0.5f, side * (LaneHalfWidth + GutterWidth * 0.5f + 0.01f)),
                new Vector3(PitEdgeX - from, gutterTop - slabBottom, GutterWidth - 0.02f)).tag = "Ground";
    }

    private static GameObject Trigger(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { layer = TriggerLayer };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    /// <summary>Where each ball starts, the ten pin spots, and the pins' shared sound and template.</summary>
    public static void Spots(LaneSet lane, LaneAssets assets, LaneOptions options)
    {
        var spawn = new GameObject("BallSpawnPoint");
        spawn.transform.position = BallScript.StartPosition;
        lane.BallSpawnPoint = spawn.transform;

        var pins = new GameObject("PinsSpawnParent");
        pins.transform.position = new Vector3(HeadPinX, LaneTop + 0.001f, 0f);
        for (var i = 0; i < 10; i++)
        {
            var spot = new GameObject("PinSpot_" + (i + 1));
            spot.transform.SetParent(pins.transform, false);
            spot.transform.localPosition = PinSpot(i);
        }
        lane.PinsSpawnParent = pins.transform;

        var sound = new GameObject("PinsSound");
        sound.transform.position = new Vector3(HeadPinX + 0.4f, LaneTop + 0.3f, 0f);
        var pinSource = sound.AddComponent<AudioSource>();
        pinSource.volume = 0.9f;
        lane.PinsSound = sound.AddComponent<PinsSound>();
        lane.PinsSound.PinHitSound = assets.PinClatter;
        lane.PinTemplate = PinTemplate(options.PinTemplateName, lane.PinsSound, options.AddPinTrigger);
    }

    private static void AddFingerHoles(Transform ball, LaneAssets a)
    {
        // Holes on the ball's local +x side, the one facing up the lane at rest: two fingers and a thumb.
        Hole(ball, a.FingerHoleMesh, a, new Vector3(0.35f, 0.93f, -0.12f));
        Hole(ball, a.FingerHoleMesh, a, new Vector3(0.35f, 0.93f, 0.12f));
        Hole(ball, a.ThumbHoleMesh, a, new Vector3(0.1f, 0.85f, 0f) + new Vector3(0.45f, -0.35f, 0f));
    }

    private static void Hole(Transform ball, Mesh mesh, LaneAssets a, Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var go = new GameObject("Hole");
        go.transform.SetParent(ball, false);
        go.transform.localPosition = d * (BallRadius - 0.003f);
        go.transform.localRotation = FromTo(Vector3.UnitY, d);
        go.AddComponent<MeshRenderer>().Set(mesh, a.FingerHole);
    }
}
