using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using static Bowling.Game.lane.LaneLayout;

namespace Bowling.Game.scenes;

/// <summary>
/// Builds a bowling lane into the scene being loaded: the alley around it, approach, lane, gutters,
/// pin deck, pit, the sweep, the camera with its two poses, the trigger volumes and the pin spots.
/// Every lane scene starts from here and adds its own controller, ball and panels.
/// </summary>
public static class LaneBuilder
{
    /// <summary>Layer of trigger volumes: the grab ray and the pointer look through them.</summary>
    public const int TriggerLayer = Physics.IgnoreRaycastLayer;

    /// <summary>Builds the lane. <paramref name="options"/> picks the pit and pin triggers of the scene.</summary>
    public static LaneSet Build(LaneOptions? options = null)
    {
        options ??= new LaneOptions();
        var assets = LaneAssets.Current;
        var lane = new LaneSet();

        RenderSettings.ambientLight = new Color(0.3f, 0.29f, 0.33f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.05f, 0.05f, 0.08f);
        RenderSettings.fogDensity = 0.012f;

        new GameObject("Screenshots").AddComponent<TakeScreenshot>();
        BuildCamera(lane);
        BuildLights();
        BuildRoom(assets);
        BuildLaneBed(assets, 0f, physics: true);
        for (var side = -2; side <= 2; side++)
        {
            if (side == 0) continue;
            // Neighbouring lanes make the alley; they are only to look at.
            BuildLaneBed(assets, side * LanePitch, physics: false);
            BuildStandingPins(assets, side * LanePitch);
        }
        BuildFrame(assets, lane);
        BuildTriggers(lane, options);
        PhysicsSystem.Install(EngineContext.Current).FallLimit = FallLimit;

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
        // The alley never moves: a few merged draws instead of one per box.
        StaticBatching.CombineRoots(spawn.Scene);
        return lane;
    }

    /// <summary>
    /// A ball: root tagged "Ball" with its body, collider, sound and <see cref="BallScript"/>; first child the
    /// visible ball with finger holes (the child spins while it rolls). <paramref name="decorate"/> adds more.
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
            decorate?.Invoke(go);
            EngineContext.Current.Find<LaneDecorations>()?.Ball?.Invoke(go);
        });

    /// <summary>A pin: root tagged "Pin" with its hull and lathe look; child "PinTrigger" a small sphere at the crown.</summary>
    public static ObjectTemplate PinTemplate(string name, PinsSound? sound, Action<GameObject, PinsSound?>? addTrigger = null) =>
        new(name, go =>
        {
            var assets = LaneAssets.Current;
            go.tag = "Pin";
            go.AddComponent<MeshRenderer>().Set(assets.PinMesh, assets.Pin);
            go.AddComponent<PinNumber>();
            var body = go.AddComponent<Rigidbody>();
            body.mass = PinMass;
            body.centerOfMass = new Vector3(0f, PinCentreOfMass, 0f);
            body.drag = 0.05f;
            body.angularDrag = 0.4f;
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

    private static void BuildCamera(LaneSet lane)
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

    /// <summary>A rotation looking along +x, pitched down by <paramref name="pitch"/> degrees.</summary>
    public static Quaternion LookDownLane(float pitch) => Mathf.Euler(pitch, 90f, 0f);

    private static void BuildLights()
    {
        var sun = new GameObject("Alley Light");
        sun.transform.rotation = Mathf.Euler(58f, 75f, 0f);
        var key = sun.AddComponent<Light>();
        key.color = new Color(1f, 0.95f, 0.88f);
        key.intensity = 0.75f;
        AddLamp("Pin Lamp", new Vector3(HeadPinX - 0.6f, 1.5f, 0f), new Color(1f, 0.95f, 0.85f), 1.5f, 4.5f);
        AddLamp("Lane Lamp", new Vector3(7f, 2.6f, 0f), new Color(1f, 0.92f, 0.8f), 0.9f, 12f);
        AddLamp("Approach Lamp", new Vector3(-4.5f, 2.6f, 0f), new Color(1f, 0.93f, 0.82f), 0.9f, 7f);
    }

    private static void AddLamp(string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
    }

    private static void BuildRoom(LaneAssets a)
    {
        const float start = -11f;
        const float end = PitBackX + 0.4f;
        const float halfWidth = 2.5f * LanePitch + 0.6f;
        var length = end - start;
        var mid = (start + end) * 0.5f;
        Visual("Floor", Mesh.Box(length, 0.1f, halfWidth * 2f), a.Carpet, new Vector3(mid, -0.05f, 0f));
        Visual("Ceiling", Mesh.Box(length, 0.1f, halfWidth * 2f), a.Ceiling, new Vector3(mid, 3.2f, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            Visual("Side Wall", Mesh.Box(length, 3.2f, 0.1f), a.Wall, new Vector3(mid, 1.6f, s * halfWidth));
            Visual("Neon Strip", Mesh.Box(length - 4f, 0.04f, 0.04f), s < 0 ? a.Neon : a.NeonBlue, new Vector3(mid + 1f, 2.4f, s * (halfWidth - 0.07f)));
        }
        Visual("Back Wall", Mesh.Box(0.1f, 3.2f, halfWidth * 2f), a.Wall, new Vector3(start, 1.6f, 0f));
        Visual("Far Wall", Mesh.Box(0.1f, 3.2f, halfWidth * 2f), a.Curtain, new Vector3(end, 1.6f, 0f));
        // Light panels down the middle of the ceiling over the lanes.
        for (var x = -6f; x < HeadPinX; x += 4.5f)
            Visual("Ceiling Light", Mesh.Box(1.4f, 0.03f, 2f * LanePitch * 2f), a.LightPanel, new Vector3(x, 3.14f, 0f));
        // The raised seating floor behind the approach.
        Visual("Settee Floor", Mesh.Box(ApproachStartX - start, 0.12f, halfWidth * 2f), a.Carpet,
            new Vector3((start + ApproachStartX) * 0.5f, 0.06f, 0f));
    }

    /// <summary>Approach, lane, deck, gutters, caps, kickbacks and pit of one lane centred on <paramref name="z"/>.</summary>
    private static void BuildLaneBed(LaneAssets a, float z, bool physics)
    {
        var laneWidth = LaneHalfWidth * 2f;
        var approachHalf = KickbackHalfSpan;
        // Approach, wider than the lane: a ball let go over a gutter drops into it at the foul line.
        var approachLength = FoulLineX - ApproachStartX;
        var approach = Surface("Approach", ApproachStartX, FoulLineX, z, approachHalf * 2f, LaneTop, a.ApproachWood, approachLength / 4f);
        var laneLength = DeckStartX - FoulLineX;
        var bed = Surface("Lane", FoulLineX, DeckStartX, z, laneWidth, LaneTop, a.LaneWood, laneLength / 4f);
        GameObject? backEnd = null;
        if (physics)
        {
            // The dry back end is its own collider, unseen: the boards look the same.
            backEnd = new GameObject("LaneBackEnd");
            backEnd.transform.position = new Vector3((BackEndX + DeckStartX) * 0.5f, LaneTop, z);
        }
        var deck = Surface("PinDeck", DeckStartX, PitEdgeX, z, laneWidth, LaneTop, a.DeckWood, (PitEdgeX - DeckStartX) / 4f);
        Visual("Foul Line", Mesh.Box(0.025f, 0.002f, approachHalf * 2f), a.FoulLine, new Vector3(FoulLineX, LaneTop + 0.001f, z));
        var arrows = Visual("Arrows", Quad(1.6f, laneWidth, 1f, 1f), a.Arrows, new Vector3(FoulLineX + 4.0f, LaneTop + 0.0015f, z));
        arrows.transform.rotation = Quaternion.Identity;
        // Approach dots at 12 and 15 feet behind the foul line.
        foreach (var back in new[] { 3.66f, 4.57f })
            foreach (var board in new[] { -0.4f, -0.27f, -0.13f, 0f, 0.13f, 0.27f, 0.4f })
                Visual("Approach Dot", Mesh.Cylinder(0.012f, 0.002f, 10), a.Dot, new Vector3(FoulLineX - back, LaneTop + 0.001f, z + board));
        // Pin spots on the deck.
        for (var i = 0; i < 10; i++)
        {
            var spot = PinSpot(i);
            Visual("Pin Spot", Mesh.Cylinder(0.03f, 0.002f, 12), a.Dot, new Vector3(HeadPinX + spot.X, LaneTop + 0.0008f, z + spot.Z));
        }

        var gutterStart = FoulLineX;
        var gutterLength = PitEdgeX - gutterStart;
        foreach (var s in new[] { -1f, 1f })
        {
            var gz = z + s * (LaneHalfWidth + GutterWidth * 0.5f);
            var channel = Visual("Gutter", GutterMesh(gutterLength, GutterWidth, GutterDepth), a.Gutter, new Vector3(gutterStart + gutterLength * 0.5f, LaneTop, gz));
            var capZ = z + s * (LaneHalfWidth + GutterWidth + 0.035f);
            Visual("Capping", Mesh.Box(PitEdgeX - FoulLineX, 0.05f, 0.07f), a.Capping, new Vector3((FoulLineX + PitEdgeX) * 0.5f, LaneTop + 0.02f, capZ));
            var kick = Visual("Kickback", Mesh.Box(PitBackX - (DeckStartX - 0.3f), 1.0f, 0.06f), a.Kickback,
                new Vector3((PitBackX + DeckStartX - 0.3f) * 0.5f, LaneTop + 0.45f, z + s * (KickbackHalfSpan + 0.06f)));
            if (!physics) continue;
            // A flat channel floor a little below the lane; the lane's edge is its inner wall.
            var floor = new GameObject("GutterFloor") { tag = "Ground" };
            floor.transform.position = new Vector3(gutterStart + gutterLength * 0.5f, LaneTop - GutterDepth - 0.05f, gz);
            var fb = floor.AddComponent<BoxCollider>();
            fb.size = new Vector3(gutterLength, 0.1f, GutterWidth);
            fb.material = a.LaneSurface;
            channel.tag = "Ground";
            var cap = new GameObject("CappingWall") { tag = "Ground" };
            cap.transform.position = new Vector3((FoulLineX + PitEdgeX) * 0.5f, LaneTop + 0.02f, capZ);
            cap.AddComponent<BoxCollider>().size = new Vector3(PitEdgeX - FoulLineX, 0.2f, 0.07f);
            // The approach is wider than lane and gutters: a ball let go over the capping's end would stop dead
            // against it. A long guide flaring out along the approach's edge eases it into the gutter instead, too
            // gently for it to climb out over the lane's edge.
            const float guideLength = 2f;
            const float guideAngle = 5f;
            var guideZ = LaneHalfWidth + GutterWidth + guideLength * 0.5f * MathF.Sin(guideAngle * Mathf.Deg2Rad);
            var guide = Visual("Gutter Guide", Mesh.Box(guideLength, 0.05f, 0.03f), a.Capping,
                new Vector3(FoulLineX - guideLength * 0.5f * MathF.Cos(guideAngle * Mathf.Deg2Rad), LaneTop + 0.02f, z + s * (guideZ + 0.015f)));
            guide.transform.rotation = Mathf.Euler(0f, s * guideAngle, 0f);
            guide.AddComponent<BoxCollider>().size = new Vector3(guideLength, 0.2f, 0.03f);
            kick.tag = "Ground";
            // Down to the pit floor: nothing slides out under it.
            var kb = kick.AddComponent<BoxCollider>();
            var kickBottom = PitFloor - 0.05f;
            var kickTop = LaneTop + 0.95f;
            kb.size = new Vector3(PitBackX - (DeckStartX - 0.3f), kickTop - kickBottom, 0.06f);
            kb.center = new Vector3(0f, (kickTop + kickBottom) * 0.5f - (LaneTop + 0.45f), 0f);
            kb.material = a.Bumper;
        }

        Visual("Pit", Mesh.Box(PitBackX - PitEdgeX, 0.05f, KickbackHalfSpan * 2f), a.Pit, new Vector3((PitEdgeX + PitBackX) * 0.5f, PitFloor - 0.025f, z));
        Visual("Pit Front", Mesh.Box(0.04f, LaneTop - PitFloor, laneWidth), a.Pit, new Vector3(PitEdgeX + 0.02f, (LaneTop + PitFloor) * 0.5f - 0.005f, z));
        var curtain = Visual("Cushion", Mesh.Box(0.1f, 1.3f, KickbackHalfSpan * 2f), a.Curtain, new Vector3(PitBackX + 0.05f, PitFloor + 0.65f, z));

        if (!physics) return;
        Solid(approach, new Vector3(approachLength, 0.2f, approachHalf * 2f), a.LaneSurface, "Lane");
        var oiled = new Vector3(BackEndX - FoulLineX, 0.2f, laneWidth);
        Solid(bed, oiled, a.LaneSurface, "Lane");
        bed.GetComponent<BoxCollider>()!.center = new Vector3((FoulLineX + BackEndX) * 0.5f - (FoulLineX + DeckStartX) * 0.5f, -0.1f, 0f);
        Solid(backEnd!, new Vector3(DeckStartX - BackEndX, 0.2f, laneWidth), a.BackEndSurface, "Lane");
        Solid(deck, new Vector3(PitEdgeX - DeckStartX, 0.2f, laneWidth), a.DeckSurface, "Ground");
        var pitFloor = new GameObject("PitFloor") { tag = "Ground" };
        pitFloor.transform.position = new Vector3((PitEdgeX + PitBackX) * 0.5f, PitFloor - 0.1f, z);
        pitFloor.AddComponent<BoxCollider>().size = new Vector3(PitBackX - PitEdgeX + 0.4f, 0.2f, KickbackHalfSpan * 2f + 0.24f);
        pitFloor.GetComponent<BoxCollider>()!.material = a.SoftWall;
        // Under the front edge of the deck and the gutters, flush with them and just below the gutter floor, so
        // pins and balls drop past it into the pit but nothing slips under the deck.
        var front = new GameObject("PitFrontWall") { tag = "Ground" };
        var frontTop = LaneTop - GutterDepth - 0.005f;
        front.transform.position = new Vector3(PitEdgeX - 0.05f, (frontTop + PitFloor - 0.1f) * 0.5f, z);
        var fw = front.AddComponent<BoxCollider>();
        fw.size = new Vector3(0.1f, frontTop - PitFloor + 0.1f, KickbackHalfSpan * 2f + 0.12f);
        fw.material = a.SoftWall;
        curtain.tag = "Ground";
        var cb = curtain.AddComponent<BoxCollider>();
        // Up to the pinsetter and across to the kickbacks: pins flying high or into a corner stay in.
        cb.size = new Vector3(0.1f, 1.9f, KickbackHalfSpan * 2f + 0.24f);
        cb.center = new Vector3(0f, 0.3f, 0f);
        cb.material = a.SoftWall;
    }

    private static void BuildStandingPins(LaneAssets a, float z)
    {
        for (var i = 0; i < 10; i++)
        {
            var spot = PinSpot(i);
            Visual("Pin", a.PinMeshFar, a.Pin, new Vector3(HeadPinX + spot.X, LaneTop, z + spot.Z));
        }
        BuildHood(a, z);
    }

    private static void BuildHood(LaneAssets a, float z)
    {
        var width = KickbackHalfSpan * 2f + 0.12f;
        Visual("Masking Unit", Mesh.Box(1.2f, 0.7f, width), a.Hood, new Vector3(DeckStartX - 0.2f, 1.5f, z));
        Visual("Masking Stripe", Mesh.Box(0.02f, 0.06f, width - 0.1f), a.HoodStripe, new Vector3(DeckStartX - 0.81f, 1.33f, z));
        Visual("Masking Stripe", Mesh.Box(0.02f, 0.03f, width - 0.1f), a.HoodStripe, new Vector3(DeckStartX - 0.81f, 1.68f, z));
        Visual("Pinsetter", Mesh.Box(PitBackX - DeckStartX + 0.3f, 0.5f, width), a.Curtain, new Vector3((DeckStartX + PitBackX) * 0.5f + 0.3f, 1.6f, z));
    }

    private static void BuildFrame(LaneAssets a, LaneSet lane)
    {
        BuildHood(a, 0f);
        var frame = new GameObject("LaneFrame");
        var animator = frame.AddComponent<Animator>();
        lane.FrameAnimator = animator;
        var sweep = new GameObject("Sweep");
        sweep.transform.SetParent(frame.transform, false);
        const float raised = 1.12f;
        const float lowered = LaneTop + 0.43f;
        sweep.transform.localPosition = new Vector3(HeadPinX - 0.35f, raised, 0f);
        var bar = Visual("Sweep Bar", Mesh.Box(0.05f, 0.14f, KickbackHalfSpan * 2f), a.Sweep, Vector3.Zero);
        bar.transform.SetParent(sweep.transform, false);
        foreach (var s in new[] { -1f, 1f })
        {
            var arm = Visual("Sweep Arm", Mesh.Box(0.6f, 0.04f, 0.03f), a.Sweep, new Vector3(0.3f, 0.05f, s * (KickbackHalfSpan - 0.02f)));
            arm.transform.SetParent(sweep.transform, false);
        }
        var motion = sweep.AddComponent<FrameSweep>();
        motion.FrameAnimator = animator;
        motion.RaisedHeight = raised;
        motion.LoweredHeight = lowered;
    }

    private static void BuildTriggers(LaneSet lane, LaneOptions options)
    {
        // At the foul line: a ball still in the hand is let go here.
        var release = Trigger("ReleaseTrigger", new Vector3(FoulLineX + 0.15f, LaneTop + 0.4f, 0f), new Vector3(0.3f, 0.8f, KickbackHalfSpan * 2f));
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

        // A pin whose crown hangs below the deck's edge over the pit has fallen, though its crown touches nothing solid.
        var rim = Trigger("PitGround", new Vector3((PitEdgeX + PitBackX) * 0.5f, (PitFloor + LaneTop + 0.05f) * 0.5f, 0f),
            new Vector3(PitBackX - PitEdgeX, LaneTop + 0.05f - PitFloor, KickbackHalfSpan * 2f));
        rim.tag = "Ground";

        // Where a fallen pin's crown can come to rest without touching anything solid: lying across a gutter,
        // its crown over a gutter, propped on another pin. Upright, a pin's crown sensor is 0.31 m above the deck;
        // the slab stops at 0.15 m, which a pin's crown only reaches when it leans past 55 degrees.
        var from = DeckStartX - 1.5f;
        var slabTop = LaneTop + 0.15f;
        var slabBottom = LaneTop - GutterDepth;
        var slab = Trigger("DeckGround", new Vector3((from + PitEdgeX) * 0.5f, (slabTop + slabBottom) * 0.5f, 0f),
            new Vector3(PitEdgeX - from, slabTop - slabBottom, (LaneHalfWidth + GutterWidth) * 2f));
        slab.tag = "Ground";
        // A pin in a gutter is off the deck and has fallen, even one standing upright there: the volume over each
        // gutter reaches the crown of a pin upright on the gutter floor (0.25 m over the deck) and stops outside
        // the deck's edge, where the crowns of upright pins on the deck never come.
        var gutterTop = LaneTop + 0.27f;
        foreach (var side in new[] { -1f, 1f })
        {
            var gutter = Trigger("GutterGround", new Vector3((from + PitEdgeX) * 0.5f, (gutterTop + slabBottom) * 0.5f, side * (LaneHalfWidth + GutterWidth * 0.5f + 0.01f)),
                new Vector3(PitEdgeX - from, gutterTop - slabBottom, GutterWidth - 0.02f));
            gutter.tag = "Ground";
        }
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

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    private static GameObject Surface(string name, float x0, float x1, float z, float width, float top, Material material, float repeats)
    {
        return Visual(name, Quad(x1 - x0, width, 1f, MathF.Max(1f, MathF.Round(repeats))), material, new Vector3((x0 + x1) * 0.5f, top, z));
    }

    private static void Solid(GameObject surface, Vector3 size, PhysicMaterial material, string tag)
    {
        surface.tag = tag;
        var box = surface.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, -size.Y * 0.5f, 0f);
        box.material = material;
    }

    private static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    /// <summary>An upward quad along x (length) and z (width): u runs across the boards, v along the lane.</summary>
    private static Mesh Quad(float length, float width, float uRepeat, float vRepeat)
    {
        var l = length * 0.5f;
        var w = width * 0.5f;
        Vector3[] positions = [new(-l, 0, -w), new(-l, 0, w), new(l, 0, w), new(l, 0, -w)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, vRepeat), new(uRepeat, vRepeat), new(uRepeat, 0), new(0, 0)];
        return new Mesh(positions, normals, uvs, [0, 1, 2, 0, 2, 3], "Quad");
    }

    /// <summary>A rounded channel along x, open at the top, its rim at height 0.</summary>
    private static Mesh GutterMesh(float length, float width, float depth)
    {
        const int segments = 10;
        var l = length * 0.5f;
        var positions = new Vector3[(segments + 1) * 2];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            var zz = -MathF.Cos(a) * width * 0.5f;
            var yy = -MathF.Sin(a) * depth;
            var n = Vector3.Normalize(new Vector3(0f, MathF.Sin(a) / depth, MathF.Cos(a) / (width * 0.5f)));
            positions[i * 2] = new Vector3(-l, yy, zz);
            positions[i * 2 + 1] = new Vector3(l, yy, zz);
            normals[i * 2] = normals[i * 2 + 1] = n;
            uvs[i * 2] = new Vector2(i / (float)segments, 0f);
            uvs[i * 2 + 1] = new Vector2(i / (float)segments, 1f);
        }
        var indices = new ushort[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var b = (ushort)(i * 2);
            indices[i * 6] = b;
            indices[i * 6 + 1] = (ushort)(b + 2);
            indices[i * 6 + 2] = (ushort)(b + 1);
            indices[i * 6 + 3] = (ushort)(b + 1);
            indices[i * 6 + 4] = (ushort)(b + 2);
            indices[i * 6 + 5] = (ushort)(b + 3);
        }
        return new Mesh(positions, normals, uvs, indices, "Gutter");
    }
}
