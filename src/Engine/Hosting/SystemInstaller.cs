/*
 * Fills a new host's context with its engine systems, called from the host's constructor;
 * GameHost.Step then runs them phase by phase and Dispose shuts them down.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Engine.Hosting;

/// <summary>Installs the engine systems each kind of host runs.</summary>
internal static class SystemInstaller
{
    public static void InstallHeadless(EngineContext context)
    {
        // HeadlessHost.Input casts this source back to ScriptedInputSource, so another type here
        // would make that property throw.
        context.AddSystem(new InputSystem(new ScriptedInputSource()));
        context.AddSystem(new PointerEvents(context));
        PhysicsSystem.Install(context);
        UISystem.InstallHeadless(context);
        AudioSystem.InstallHeadless(context);
    }

    public static void InstallWindow(EngineContext context)
    {
        context.AddSystem(new InputSystem(new RaylibInputSource()));
        context.Add<IClipboard>(new RaylibClipboard());
        context.AddSystem(new PointerEvents(context));
        PhysicsSystem.Install(context);
        // WindowHost's constructor fetches this system as soon as installation returns, and
        // DrawFrame relies on it.
        context.AddSystem(new RenderSystem(context));
        UISystem.InstallWindow(context);
        AudioSystem.InstallWindow(context);
    }
}
