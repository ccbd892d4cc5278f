using System.Collections.Concurrent;
using System.Reflection;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Core;

/// <summary>
/// What a component type does per frame and which events it handles, worked out once per type by
/// reflection: most components (renderers, colliders, UI) have no per-frame code and hear no events, so
/// the frame loop and the physics skip them. Facts about types, the same in every host.
/// </summary>
internal sealed class ComponentType
{
    private static readonly ConcurrentDictionary<Type, ComponentType> Known = new();

    private ComponentType(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update), Type.EmptyTypes);
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes);
        HearsTriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter), [typeof(Collider)]);
        HearsCollisionEnter = Overrides(type, nameof(Component.OnCollisionEnter), [typeof(Collision)]);
        if (HearsTriggerEnter) TriggerTags = type.GetCustomAttribute<TriggerTagsAttribute>(inherit: true)?.Tags.ToArray();
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HearsTriggerEnter { get; }
    public bool HearsCollisionEnter { get; }

    /// <summary>The only tags its trigger-enter acts on; null when it hears every tag (or no trigger-enter).</summary>
    public string[]? TriggerTags { get; }

    public static ComponentType Of(Type type) => Known.GetOrAdd(type, static t => new ComponentType(t));

    /// <summary>Whether the type or a base below <see cref="Component"/> overrides the step.</summary>
    private static bool Overrides(Type type, string step, Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(step, flags, parameters);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
