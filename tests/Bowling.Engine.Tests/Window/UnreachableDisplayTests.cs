using Bowling.Engine.Core;
using Bowling.Engine.Hosting;

namespace Bowling.Engine.Tests.Window;

/// <summary>A display that cannot be opened is reported; raylib left to find out alone crashes the process.</summary>
[Collection(WindowCollection.Name)]
public sealed class UnreachableDisplayTests
{
    // No X server listens on a display number this high.
    private const string Nowhere = ":987654";

    [Fact]
    public void A_display_nobody_serves_cannot_be_opened_and_says_which()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(X11Display.Open(Nowhere, out var reason));
        Assert.Contains(Nowhere, reason);
    }

    [WindowFact]
    public void The_window_host_refuses_an_unreachable_display_with_its_reason_and_a_real_one_opens()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (VirtualScreen.At(Nowhere))
        {
            var e = Assert.Throws<WindowUnavailableException>(() => new WindowHost(EngineOptions.ForTests()));
            Assert.Contains(Nowhere, e.Message);
        }
        using var screen = VirtualScreen.Start();
        using var connection = X11Display.Open(screen.Display, out var reason);
        Assert.NotNull(connection);
        Assert.Null(reason);
    }
}
