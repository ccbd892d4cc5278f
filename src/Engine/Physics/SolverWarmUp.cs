using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Bowling.Engine.Physics;

/// <summary>
/// The physics library's contact solver is marked to be compiled fully optimised on first use, so it is never
/// precompiled: the first contact of a game (a rack's pins set on the deck) stalled its frame for about 20 ms while
/// the JIT compiled it. Compiled on a worker thread as the first world is made, it is ready before play reaches it.
/// </summary>
internal static class SolverWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Compile(), null);
    }

    private static void Compile()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = typeof(World).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0
                    || method.IsAbstract || method.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
                {
                    // Left to be compiled where it is first called, as it would have been.
                }
            }
        }
    }
}
