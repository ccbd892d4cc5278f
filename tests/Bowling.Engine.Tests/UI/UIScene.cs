using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Input;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

/// <summary>
/// A headless host with one canvas: a panel (500 by 300, centred) holding a 200 by 60 button at its
/// centre and an input field below it. Screen centre is (640, 360).
/// </summary>
internal sealed class UIScene : IHostFixture, IDisposable
{
    public static readonly Vector2 ButtonPoint = new(640, 360);
    public static readonly Vector2 FieldPoint = new(640, 450);
    public static readonly Vector2 PanelOnlyPoint = new(420, 260);
    public static readonly Vector2 EmptyPoint = new(60, 60);

    public TestHost Host { get; }
    public Canvas Canvas = null!;
    public Image Panel = null!;
    public Button Button = null!;
    public InputField Field = null!;
    public int Clicks;

    public UIScene(int width = 1280, int height = 720)
    {
        Host = CoreFixture.Host(_ =>
        {
            Canvas = UIFactory.Canvas();
            Panel = UIFactory.Panel(Canvas.transform, "Panel", new Vector2(500, 300));
            Button = UIFactory.Button(Panel.transform, "Play", "Play", new Vector2(200, 60), () => Clicks++);
            Field = UIFactory.InputField(Panel.transform, "Name", "Your name", new Vector2(300, 50));
            Field.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 90);
        });
        Input = Host.Input;
        Host.Context.ScreenWidth = width;
        Host.Context.ScreenHeight = height;
    }

    /// <summary>The host's scripted source (kept even when a test wraps it).</summary>
    public ScriptedInputSource Input { get; }

    public InputFrame Frame => Host.Context.Get<InputSystem>().Frame;

    public UISystem UI => Host.Context.Get<UISystem>();

    public void Dispose() => Host.Dispose();
}
