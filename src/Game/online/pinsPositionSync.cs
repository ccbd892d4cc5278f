using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>The pose of a networked pin or ball: the owner streams it, the other phone copies the last one received every frame.</summary>
public class pinsPositionSync : Component, INetworkStreamed
{
    /// <summary>Outgoing traffic per second once a networked pin or ball exists.</summary>
    public const int SendRate = 60;

    public NetworkView? pw;
    public Vector3 PinPos;
    public Quaternion PinRot;

    protected override void Start()
    {
        Network.SendRate = SendRate;
        pw = GetComponent<NetworkView>();
        // Until the first update arrives the copy stays where it was created.
        PinPos = transform.position;
        PinRot = transform.rotation;
        if (pw is { IsMine: false } && gameObject.CompareTag("Pin"))
        {
            // Made where its owner set it down, asleep, the copy rests too until its owner moves it.
            GetComponent<Rigidbody>()?.Sleep();
            // A copy of the other phone's new rack may arrive while this phone's old one still stands.
            if (GameManagerMultiplayer.instance is { } gm && gm.IsAlive()) gm.KeepOneRackInPlay();
        }
    }

    public void OnNetworkStream(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(transform.position);
            stream.Write(transform.rotation);
            return;
        }
        var position = stream.ReadVector3();
        var rotation = stream.ReadQuaternion();
        // A short or garbled update leaves the last good pose in place.
        if (stream.Failed) return;
        // The owner streams a resting object's pose over and over: only a change moves the copy.
        if (position == PinPos && rotation == PinRot) return;
        PinPos = position;
        PinRot = rotation;
        _arrived = true;
    }

    // Farther than this from the owner's pose, this phone's physics has knocked the copy about: it goes back.
    private const float Drift = 0.01f;
    // Turned by more than about 1.6 degrees (the cosine of half the angle).
    private const float DriftTurn = 0.9999f;

    // A pose the copy has not been put at yet.
    private bool _arrived = true;

    private Rigidbody? _body;

    protected override void Update()
    {
        if (pw is null || pw.IsMine) return;
        var t = transform;
        // Put again only when the owner moved it or this phone's physics knocked it away. Moving a resting
        // copy wakes it, and a lane with anything awake is simulated every step; left alone, a copy settles
        // and sleeps as its owner's object does.
        if (!_arrived && !Drifted(t)) return;
        _arrived = false;
        if (t.position != PinPos || t.rotation != PinRot) t.SetPositionAndRotation(PinPos, PinRot);
        // Put where the owner has it, a copy must not gather speed of its own: should this phone take the
        // object over (its owner left), it starts from rest instead of flying off with it.
        if ((_body ??= GetComponent<Rigidbody>()) is { isKinematic: false } body)
        {
            // Only when it moves: setting the speed would wake a resting copy.
            if (body.velocity != Vector3.Zero) body.velocity = Vector3.Zero;
            if (body.angularVelocity != Vector3.Zero) body.angularVelocity = Vector3.Zero;
        }
    }

    private bool Drifted(Transform t) =>
        Vector3.DistanceSquared(t.position, PinPos) > Drift * Drift || MathF.Abs(Quaternion.Dot(t.rotation, PinRot)) < DriftTurn;
}
