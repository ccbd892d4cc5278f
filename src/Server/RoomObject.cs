/*
 * Holds what is needed to announce an object again: all of it fixed at creation except Owner,
 * which can change, and combined by Record for sending.
 */
using System.Numerics;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>A networked object a room remembers for late joiners.</summary>
internal sealed class RoomObject
{
    public required int ViewId { get; init; }
    public required int Owner { get; set; }
    public required string Template { get; init; }
    public required Vector3 Position { get; init; }
    public required Quaternion Rotation { get; init; }
    public required byte Group { get; init; }

    public ObjectRecord Record => new(Owner, ViewId, Template, Position, Rotation, Group);
}
