using Bowling.Engine.Core;

namespace Bowling.Engine.Hosting;

/// <summary>
/// The frame loop shared by the window and the headless host. One frame: clock, systems' early phase,
/// starts of objects made since the last frame, simulation, starts of objects its events made, updates,
/// timed sequences, late updates, systems' late phase, then removals and a pending scene load.
/// </summary>
public abstract class GameHost : IDisposable
{
    /// <summary>Makes the host and its context; it becomes current on a thread only while it runs a frame or inside <see cref="Enter"/>.</summary>
    protected GameHost(EngineOptions options)
    {
        Context = new EngineContext(options);
    }

    /// <summary>Everything this host owns.</summary>
    public EngineContext Context { get; }

    /// <summary>Makes this host's context current on the calling thread until disposed.</summary>
    public EngineContext.Scope Enter() => Context.Enter();

    /// <summary>Runs one frame of the given real duration.</summary>
    public void Step(float unscaledDeltaTime)
    {
        using var scope = Context.Enter();
        var ctx = Context;
        var probe = PhaseEnded;
        ctx.Time.BeginFrame(unscaledDeltaTime);
        var systems = ctx.Systems;
        for (var i = 0; i < systems.Count; i++) systems[i].EarlyFrame();
        probe?.Invoke(FramePhase.Early);
        // Objects made since the last frame start before their first step: a start that places the
        // object must not find it already moved by however much simulation this frame holds.
        ctx.Steps.RunStarts();
        probe?.Invoke(FramePhase.Starts);
        for (var i = 0; i < systems.Count; i++) systems[i].Simulate(ctx.Time.DeltaTime);
        probe?.Invoke(FramePhase.Simulate);
        ctx.Steps.RunStarts();
        probe?.Invoke(FramePhase.Starts);
        ctx.Steps.RunUpdates();
        probe?.Invoke(FramePhase.Updates);
        ctx.Coroutines.Tick();
        probe?.Invoke(FramePhase.Sequences);
        ctx.Steps.RunLateUpdates();
        probe?.Invoke(FramePhase.LateUpdates);
        for (var i = 0; i < systems.Count; i++) systems[i].LateFrame();
        probe?.Invoke(FramePhase.Late);
        ctx.Removals.EndOfFrame();
        probe?.Invoke(FramePhase.Removals);
        ctx.Scenes.LoadPending();
        probe?.Invoke(FramePhase.SceneLoad);
    }

    /// <summary>
    /// Told as each part of a frame ends, on the frame's thread (a bench takes a frame apart with it); null
    /// in play.
    /// </summary>
    public Action<FramePhase>? PhaseEnded { get; set; }

    /// <summary>Loads a scene now (start-up); later loads go through the scene manager.</summary>
    public void LoadScene(int buildIndex)
    {
        using var scope = Context.Enter();
        Context.Scenes.LoadNow(buildIndex);
    }

    private bool _disposed;

    /// <summary>Shuts the systems down, stops the context being current, and removes a scratch settings folder.</summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using (Context.Enter())
            foreach (var system in Context.Systems) system.Shutdown();
        Context.MarkDisposed();
        if (Context.Options.RemoveSettingsOnDispose) RemoveSettingsFolder();
        GC.SuppressFinalize(this);
    }

    private void RemoveSettingsFolder()
    {
        try
        {
            if (Directory.Exists(Context.Settings.Directory)) Directory.Delete(Context.Settings.Directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Line($"Could not remove the settings folder {Context.Settings.Directory}: {e.Message}");
        }
    }
}
