using Bowling.Engine.Core;
using Bowling.Engine.Input;

namespace Bowling.Engine.Hosting;

/// <summary>The frame loop without a window: a fixed frame duration, as fast as the machine allows.</summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>A host with scripted input and silent audio; without options it uses test options.</summary>
    public HeadlessHost(EngineOptions? options = null) : base(options ?? EngineOptions.ForTests())
    {
        SystemInstaller.InstallHeadless(Context);
    }

    /// <summary>The scripted pointer and keys that drive this host.</summary>
    public ScriptedInputSource Input => (ScriptedInputSource)Context.Get<InputSystem>().Source;

    /// <summary>The fixed duration of every frame in seconds.</summary>
    public float FrameDuration => Context.Time.HeadlessDeltaTime;

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game asked to quit.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Context.QuitRequested; i++) Step(FrameDuration);
    }

    /// <summary>Runs frames covering this many seconds of frame time (game time too, at time scale 1).</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameDuration - 1e-6));

    /// <summary>Runs frames until the condition holds or the time limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameDuration);
        for (var i = 0; i < frames; i++)
        {
            using (Context.Enter())
                if (condition()) return true;
            if (Context.QuitRequested) return false;
            Step(FrameDuration);
        }
        using (Context.Enter())
            return condition();
    }
}
