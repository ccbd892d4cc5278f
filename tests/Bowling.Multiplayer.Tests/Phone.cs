using System.Diagnostics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>
/// One game instance: a headless host with the network system, a menu scene (connection object, view 1),
/// a lane scene (controller, view 2) and a networked "Pin" template.
/// </summary>
internal sealed class Phone : IHostFixture, IDisposable
{
    public Phone(int port, string nickName, string gameVersion = "v1", Func<int, IDisposable>? embedded = null, string? applicationKey = null)
    {
        NickName = nickName;
        GameVersion = gameVersion;
        Host = new TestHost();
        var settings = new NetworkSettings { ServerPort = port, StartEmbeddedServer = embedded, SendRate = 60 };
        if (applicationKey is not null) settings.ApplicationKey = applicationKey;
        using (Host.Enter())
        {
            Net = NetworkSystem.Install(Host.Context, settings);
            var scenes = Host.Context.Scenes;
            scenes.Register(0, "Menu", _ => Placed("Connection", 1));
            scenes.Register(1, "Lane", _ => Placed("Controller", 2));
            Host.Context.Templates.Register(new ObjectTemplate("Pin", go =>
            {
                go.AddComponent<NetworkView>();
                go.AddComponent<PoseSync>();
                go.AddComponent<Probe>();
            }));
        }
        Host.LoadScene(0);
        Client.NickName = nickName;
    }

    private static void Placed(string name, int viewId)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>().ViewId = viewId;
        go.AddComponent<Probe>();
    }

    public string NickName { get; }
    public string GameVersion { get; }
    public TestHost Host { get; }
    public NetworkSystem Net { get; }
    public RoomClient Client => Net.Client;

    public NetworkView? View(int viewId) => Net.FindView(viewId);

    /// <summary>The probe of the placed object of the loaded scene (view 1 in the menu, 2 in the lane).</summary>
    public Probe Probe(int viewId = 1) => View(viewId)!.GetComponent<Probe>()!;

    public void Connect() => Host.Invoke(() => Network.Connect(GameVersion));

    public void Dispose() => Host.Dispose();

    /// <summary>Steps every phone in turn until the condition holds; false after a generous real-time limit.</summary>
    public static bool RunUntil(Func<bool> condition, params Phone[] phones) =>
        TestHost.StepTogetherUntil(condition, 20, phones.Select(p => p.Host).ToArray());

    public static void Until(Func<bool> condition, string what, params Phone[] phones) =>
        Assert.True(RunUntil(condition, phones), $"Timed out waiting for: {what}");
}
