/*
 * Runs the whole game without a window so that tests can load scenes, find objects by name and
 * press controls. Lookups by name go through TryFind, which walks the object trees of the active
 * and the persistent scene; Get and the clicks by name build on it. Load, Click and Type run a few
 * frames after they act, because the game reacts only as frames pass. Dispose ends the host, so
 * each test owns its instance with a using declaration.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.UI;

namespace Bowling.Game.Tests.frontend;

/// <summary>The whole game on a headless host, with helpers to find objects and press controls.</summary>
internal sealed class MenuHost : IHostFixture, IDisposable
{
    public TestHost Host { get; }

    public MenuHost(int seed = 1, Action? prepare = null, int fps = 60)
    {
        // A frame lasts 1f / fps seconds, about 0.0167 at 60. prepare runs before any Load, so
        // preferences written there are in place when a scene starts.
        Host = new TestHost(BowlingGame.CreateHeadless, seed, 1f / fps);
        if (prepare is not null) Host.Invoke(prepare);
    }

    public int Scene => Host.Context.Scenes.ActiveBuildIndex;

    public void Load(int scene, int frames = 2)
    {
        Host.LoadScene(scene);
        Host.RunFrames(frames);
    }

    public void Run(int frames = 1) => Host.RunFrames(frames);

    /// <summary>An object of the loaded or persistent scene by name, active or not.</summary>
    public GameObject Find(string name) => TryFind(name) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>
    /// Searches depth first, parents before children. The active scene comes first, so its object
    /// wins over a persistent one of the same name.
    /// </summary>
    public GameObject? TryFind(string name)
    {
        var scenes = Host.Context.Scenes;
        foreach (var scene in new[] { scenes.ActiveScene, scenes.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var root in scene.RootObjects)
                if (Walk(root) is { } hit) return hit;
        }
        return null;

        GameObject? Walk(GameObject go)
        {
            // A destroyed object hides its children from the search too.
            if (go.IsDestroyed) return null;
            if (go.name == name) return go;
            foreach (var child in go.transform.Children)
                if (Walk(child.gameObject) is { } hit) return hit;
            return null;
        }
    }

    /// <summary>A named object somewhere below another named object.</summary>
    public GameObject Find(string parent, string name)
    {
        var top = Find(parent);
        // Searches only below the first object found with the parent's name, and never returns the
        // parent itself.
        return Below(top) ?? throw new InvalidOperationException($"No {name} under {parent}.");

        GameObject? Below(GameObject go)
        {
            foreach (var child in go.transform.Children)
            {
                if (child.gameObject.name == name) return child.gameObject;
                if (Below(child.gameObject) is { } hit) return hit;
            }
            return null;
        }
    }

    public T Get<T>(string objectName) where T : class => Find(objectName).GetComponent<T>()!;

    /// <summary>
    /// Takes the first live component of the type and throws if there is none.
    /// </summary>
    public T Component<T>() where T : Component =>
        Host.Context.Scenes.AllComponents.OfType<T>().First(c => c.IsAlive());

    /// <summary>Taps the centre of a control on screen and runs a few frames.</summary>
    public void Click(GameObject control, int frames = 2)
    {
        // The tap goes to a screen position, not to the control, so whatever covers that point can
        // take it.
        var centre = Host.Query(() => control.GetComponent<UIRect>()!.GetScreenRect().center);
        Host.Input.Tap(centre);
        Run(frames);
    }

    public void Click(string name, int frames = 2) => Click(Find(name), frames);

    public void Type(string text)
    {
        Host.Input.Type(text);
        Run(2);
    }

    public void Dispose() => Host.Dispose();
}
