namespace Bowling.Server;

/// <summary>Where clients reach one node of a cluster: the host it tells them and its UDP port.</summary>
public readonly record struct NodeAddress(string Host, int Port)
{
    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
