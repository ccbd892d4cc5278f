using Bowling.Engine.Hosting;

namespace Bowling.Game.Tests.core;

/// <summary>A headless host with one empty scene loaded.</summary>
internal static class CoreHost
{
    public static TestHost Create()
    {
        var host = new TestHost();
        host.Context.Scenes.Register(0, "Empty", _ => { });
        host.LoadScene(0);
        return host;
    }
}
