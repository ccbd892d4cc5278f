namespace Bowling.Cluster;

/// <summary>What a node reported, until when it counts.</summary>
internal readonly record struct Leased<T>(T Value, DateTime Until)
{
    public bool Live(DateTime now) => now < Until;
}
