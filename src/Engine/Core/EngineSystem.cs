namespace Bowling.Engine.Core;

/// <summary>
/// A part of the engine that takes part in every frame (input routing, physics, audio, drawing).
/// The frame loop calls the phases in this order: <see cref="EarlyFrame"/>, <see cref="Simulate"/>,
/// then the components' updates and timed sequences, then <see cref="LateFrame"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Before physics: read input, route pointer events.</summary>
    public virtual void EarlyFrame() { }

    /// <summary>Advance simulation by the frame's scaled duration (0 while paused).</summary>
    public virtual void Simulate(float scaledDeltaTime) { }

    /// <summary>After updates and timed sequences, before removals take effect.</summary>
    public virtual void LateFrame() { }

    /// <summary>A scene is about to be unloaded (its objects are still there).</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>Window host only: draw into the 3D pass (inside the main camera's view).</summary>
    public virtual void Draw3D() { }

    /// <summary>Window host only: draw on top of the 3D picture (user interface, overlays), in ascending order.</summary>
    public virtual void DrawOverlay() { }

    /// <summary>The host is closing: release devices and GPU resources.</summary>
    public virtual void Shutdown() { }
}
