namespace Bowling.Cluster;

/// <summary>One node: where clients reach it, and how much it holds.</summary>
[GenerateSerializer, Immutable]
public sealed class NodeLoad
{
    [Id(0)] public string Host { get; init; } = "";
    [Id(1)] public int Port { get; init; }
    [Id(2)] public int Sessions { get; init; }
    [Id(3)] public int Rooms { get; init; }
    [Id(4)] public int MaxRooms { get; init; }

    public string Key => NodeKey(Host, Port);

    public static string NodeKey(string host, int port) => $"{host}|{port}";
}
