namespace Bowling.Server;

/// <summary>The clustering asked for on the command line (none unless <see cref="Enabled"/>).</summary>
internal sealed class ClusterCommand
{
    public bool Enabled { get; set; }

    /// <summary>TCP port of this node's cluster member.</summary>
    public int Port { get; set; } = 11111;

    /// <summary>Cluster port of the node that keeps the membership list; 0: this node.</summary>
    public int PrimaryPort { get; set; }

    public string ClusterId { get; set; } = "bowling";
}
