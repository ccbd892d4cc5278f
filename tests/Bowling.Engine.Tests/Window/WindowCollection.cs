namespace Bowling.Engine.Tests.Window;

/// <summary>Window tests share one native window library: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
