using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Multiplayer.Tests;

/// <summary>Streams its object's pose; copies that are not the owner's follow the last pose received.</summary>
internal sealed class PoseSync : Component, INetworkStreamed
{
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public int Received;

    // Hold the creation pose until the first update arrives.
    protected override void Awake()
    {
        Position = transform.position;
        Rotation = transform.rotation;
    }

    public void OnNetworkStream(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(transform.position);
            stream.Write(transform.rotation);
        }
        else
        {
            Position = stream.ReadVector3();
            Rotation = stream.ReadQuaternion();
            Received++;
        }
    }

    protected override void Update()
    {
        if (GetComponent<NetworkView>()!.IsMine) return;
        transform.position = Position;
        transform.rotation = Rotation;
    }
}
