using System.Numerics;

namespace Bowling.Game.lane;

/// <summary>
/// The measurements of a lane in world metres. The lane runs along +x; +z is to the bowler's right.
/// The lane top sits one ball radius below the hold height, so a held ball rests on the boards.
/// </summary>
public static class LaneLayout
{
    public const float BallRadius = 0.108f;
    public const float BallMass = 6.8f;
    /// <summary>A regulation pin weighs 1.53 to 1.64 kg.</summary>
    public const float PinMass = 1.58f;

    /// <summary>Height of a pin's centre of mass above its base: its belly is heavier than its outline says.</summary>
    public const float PinCentreOfMass = 0.148f;

    /// <summary>The push along the ball's own x axis: 8.8 m/s for one 1/120 s physics step (F = m v / step).</summary>
    public const float PushForce = BallMass * 8.8f * 120f;

    public const float LaneTop = 0.4f - BallRadius;
    public const float LaneHalfWidth = 0.533f;
    public const float GutterWidth = 0.235f;
    public const float GutterDepth = 0.06f;

    public const float FoulLineX = -2.5f;
    /// <summary>Depth along the lane of the trigger past the foul line that lets a held ball go.</summary>
    public const float ReleaseTriggerDepth = 0.3f;
    public const float ApproachStartX = FoulLineX - 4.6f;
    public const float HeadPinX = FoulLineX + 18.29f;
    public const float PinSpacing = 0.3048f;

    /// <summary>Where the pin deck begins: far enough in front of the head pin that every pin falls onto it.</summary>
    public const float DeckStartX = HeadPinX - 0.6f;
    public const float PitEdgeX = HeadPinX + 0.87f;
    public const float PitBackX = PitEdgeX + 1.15f;
    public const float PitFloor = -0.25f;

    /// <summary>Below this a body has left the lane's world (the pit floor is the lowest floor).</summary>
    public const float FallLimit = PitFloor - 0.75f;

    /// <summary>Where the lane turns dry: the last 6 m before the deck, where the ball stops skidding and rolls.</summary>
    public const float BackEndX = DeckStartX - 6f;

    public const float OiledFriction = 0.04f;
    public const float BackEndFriction = 0.2f;

    /// <summary>
    /// Start of the camera trigger, about 4.5 m short of the head pin: the ball hits the pins about 0.6 s later and is
    /// in the pit about 1 s later, so the 3 s the camera stays forward show the pins until they have settled and the
    /// ball is resolved well before the controller looks at its rack.
    /// </summary>
    public const float CameraTriggerX = HeadPinX - 4.6f;

    /// <summary>
    /// The approach is wider than lane and gutters: a ball let go over a capping's end would stop dead against it.
    /// A long guide flaring out along the approach's edge from each capping eases such a ball into the gutter,
    /// too gently for it to climb out over the lane's edge.
    /// </summary>
    public const float GutterGuideLength = 2f;
    public const float GutterGuideDegrees = 5f;

    public const float KickbackHalfSpan = LaneHalfWidth + GutterWidth + 0.03f;

    /// <summary>Distance between the centres of neighbouring lanes.</summary>
    public const float LanePitch = 1.75f;

    public static readonly Vector3 CameraRest = new(-5.7f, 1.3f, 0f);
    public const float CameraRestPitch = 12f;
    /// <summary>Behind the camera trigger, so the camera easing forward never passes the ball; close enough to watch the pins.</summary>
    public static readonly Vector3 CameraForward = new(CameraTriggerX - 0.4f, 0.98f, 0f);
    public const float CameraForwardPitch = 9f;

    /// <summary>Pin spots 1 to 10 on the standard triangle, relative to the head pin: rows go back along +x.</summary>
    public static Vector3 PinSpot(int index)
    {
        var row = index switch { 0 => 0, <= 2 => 1, <= 5 => 2, _ => 3 };
        var first = row * (row + 1) / 2;
        var k = index - first;
        var rowDepth = PinSpacing * MathF.Sqrt(3f) * 0.5f;
        // Pin 2 stands to the bowler's left (-z), pin 3 to the right, and so on along each row.
        return new Vector3(row * rowDepth, 0f, (k - row * 0.5f) * PinSpacing);
    }
}
