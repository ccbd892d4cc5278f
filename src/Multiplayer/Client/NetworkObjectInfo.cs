using System.Numerics;

namespace Bowling.Multiplayer.Client;

/// <summary>A networked object of the room as the client knows it.</summary>
public sealed class NetworkObjectInfo
{
    internal NetworkObjectInfo(int viewId, int owner, string template, Vector3 position, Quaternion rotation, byte group)
    {
        ViewId = viewId;
        OwnerActorNumber = owner;
        TemplateName = template;
        Position = position;
        Rotation = rotation;
        Group = group;
    }

    public int ViewId { get; }

    /// <summary>The creator, or the master client once the creator has left.</summary>
    public int OwnerActorNumber { get; internal set; }

    public string TemplateName { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public byte Group { get; }
}
