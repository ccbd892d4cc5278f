namespace Bowling.Cluster;

/// <summary>The load of every node of the cluster (one grain, key 0).</summary>
public interface INodeLoadGrain : IGrainWithIntegerKey
{
    Task Report(NodeLoad node, TimeSpan lease);

    /// <summary>The live node other than the asking one with the fewest rooms and room for more.</summary>
    Task<NodeLoad?> FindNodeForNewRoom(string askingNode);

    Task Remove(string node);

    /// <summary>The nodes whose reports still count.</summary>
    Task<List<NodeLoad>> LiveNodes();
}
