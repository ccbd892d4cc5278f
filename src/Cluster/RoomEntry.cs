namespace Bowling.Cluster;

/// <summary>An open room as the directory keeps it: its name, its matchmaking switches and how many are in it.</summary>
[GenerateSerializer, Immutable]
public sealed class RoomEntry
{
    [Id(0)] public string Name { get; init; } = "";
    [Id(1)] public byte Flags { get; init; }
    [Id(2)] public int Players { get; init; }
}
