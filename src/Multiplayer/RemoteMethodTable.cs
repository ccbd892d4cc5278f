/*
 * Collects the methods marked with RemoteCallAttribute on a component type and its base types,
 * then picks one for an incoming name and argument list. The constructor does the reflection once
 * and fills a table keyed by call name; Find only searches that table and leaves the invocation to
 * its caller.
 */
using System.Numerics;
using System.Reflection;

namespace Bowling.Multiplayer;

/// <summary>The remote-callable methods of one component type, found once by reflection.</summary>
internal sealed class RemoteMethodTable
{
    /// <summary>
    /// Must stay in step with the argument types WireFormat can carry.
    /// </summary>
    private static readonly Type[] Allowed = [typeof(int), typeof(float), typeof(Vector3), typeof(Quaternion), typeof(string)];

    /// <summary>
    /// Overloads share a name, so each name maps to a list; names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, List<(MethodInfo Method, Type[] Parameters)>> _byName = new(StringComparer.Ordinal);

    public RemoteMethodTable(Type type, Action<string> log)
    {
        var seen = new HashSet<MethodInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the derived type to its bases, because DeclaredOnly hides inherited methods
        // and private base methods would otherwise be missed.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                var attr = m.GetCustomAttribute<RemoteCallAttribute>();
                if (attr is null) continue;
                var baseDef = m.GetBaseDefinition();
                // An override and the method it overrides share one base definition, so only the
                // most derived version is registered.
                if (!seen.Add(baseDef)) continue;
                var parameters = Array.ConvertAll(m.GetParameters(), p => p.ParameterType);
                // Exact type comparison also rejects ref and out parameters, since a ref int is
                // not int.
                if (m.IsGenericMethodDefinition || Array.Exists(parameters, p => Array.IndexOf(Allowed, p) < 0))
                {
                    log($"{type.Name}.{m.Name} cannot be a remote call: its parameters must be int, float, Vector3, Quaternion or string.");
                    continue;
                }
                var name = attr.Name ?? m.Name;
                if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new();
                list.Add((m, parameters));
            }
        }
    }

    public bool IsEmpty => _byName.Count == 0;

    /// <summary>The method registered under the name whose parameters take exactly these arguments.</summary>
    public MethodInfo? Find(string name, object?[] args)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var (method, parameters) in list)
        {
            if (parameters.Length != args.Length) continue;
            var match = true;
            // Types must be equal, with no widening: an int 3 does not match a float parameter,
            // and a null argument matches nothing.
            for (var i = 0; i < args.Length && match; i++) match = args[i]?.GetType() == parameters[i];
            if (match) return method;
        }
        return null;
    }
}
