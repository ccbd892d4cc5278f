using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Bowling.Engine.Core;

/// <summary>Base of scene objects and components: liveness, destruction and instantiation.</summary>
public abstract class EngineObject
{
    /// <summary>Set when the object has been removed (destroyed, or its scene unloaded).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Removes the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        obj.Host.Removals.Schedule(obj, delay);
    }

    /// <summary>The host the object lives in (a component's is its object's).</summary>
    internal abstract EngineContext Host { get; }

    /// <summary>Copies a template into the current scene at a pose, optionally under a parent.</summary>
    public static GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>Keeps the root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Context.Scenes.MakePersistent(go);
}

/// <summary>The one obvious liveness check.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null, for a destroyed object and for an object of an unloaded scene.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
