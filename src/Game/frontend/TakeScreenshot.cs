using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Rendering;

namespace Bowling.Game.frontend;

/// <summary>F9 saves the screen as the next free "screenshot" + number + ".png" in the working directory.</summary>
public class TakeScreenshot : Component
{
    public int screenshotCount;

    /// <summary>Folder the names are looked up and written in; empty is the working directory (tests point it elsewhere).</summary>
    internal string Folder = "";

    protected override void Update()
    {
        if (!Input.GetKeyDown("f9")) return;
        ScreenCapture.CaptureScreenshot(NextFreePath());
    }

    /// <summary>Advances the count past every name already taken and returns the first free one.</summary>
    internal string NextFreePath()
    {
        string path;
        do
        {
            screenshotCount++;
            // Only this fixed pattern is ever written: a number, never outside text.
            path = Path.Combine(Folder, "screenshot" + screenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        while (File.Exists(path));
        return path;
    }
}
