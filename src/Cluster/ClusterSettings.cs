namespace Bowling.Cluster;

/// <summary>How one node joins the cluster of room-server nodes on one machine.</summary>
public sealed class ClusterSettings
{
    /// <summary>TCP port this node's cluster member listens on for the other members.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>The cluster port of the node that keeps the membership list; this node's own port (or 0) makes it that node.</summary>
    public int PrimarySiloPort { get; set; }

    /// <summary>Nodes with the same identity form one cluster.</summary>
    public string ClusterId { get; set; } = "bowling";

    /// <summary>How long a node's report counts without the next one (it reports every second).</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a call into the cluster may take before it counts as failed.</summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(3);
}
