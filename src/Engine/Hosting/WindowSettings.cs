namespace Bowling.Engine.Hosting;

/// <summary>How the window opens.</summary>
public sealed class WindowSettings
{
    /// <summary>Width in pixels at opening.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels at opening.</summary>
    public int Height { get; set; } = 720;

    /// <summary>The window's title; null shows the application's name.</summary>
    public string? Title { get; set; }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Four-sample antialiasing (costs about a third of the frame rate on a software renderer).</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>Quit after this many frames; null runs until closed.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>
    /// Frames per second of game time: every frame advances the game by exactly 1/rate s and the window
    /// waits to draw no faster than that, so a seeded run repeats a headless one at the same rate. Null
    /// follows the real clock.
    /// </summary>
    public int? FixedFrameRate { get; set; }

    /// <summary>Show the frame-rate readout from the first frame (F3 toggles it either way).</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Save the last frame drawn to exactly this PNG file before closing.</summary>
    public string? FinalScreenshotPath { get; set; }
}
