using Bowling.Engine.Core;
using Bowling.Engine.Hosting;

namespace Bowling.Engine.Tests;

/// <summary>A headless host with two empty scenes; scene 0 is loaded.</summary>
internal static class CoreFixture
{
    public static TestHost Host(Action<Scene>? scene0 = null, Action<Scene>? scene1 = null)
    {
        var host = new TestHost();
        host.Context.Scenes.Register(0, "A", scene0 ?? (_ => { }));
        host.Context.Scenes.Register(1, "B", scene1 ?? (_ => { }));
        host.LoadScene(0);
        return host;
    }
}
