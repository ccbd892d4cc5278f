/*
 * Holds one shared registry per context, where each renderer stores its own list position, so
 * adding twice does nothing and removing needs no search.
 */
using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>The enabled renderers and lights of one host, kept up to date by their enable steps.</summary>
internal sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();

    public static RenderRegistry For(EngineContext context) => context.GetOrAdd(static () => new RenderRegistry());

    public void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    public void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0) return;
        var last = Renderers.Count - 1;
        // The last renderer fills the gap, so list order is not kept. When r is itself last, its
        // index is rewritten here, hence the reset to -1 comes afterwards.
        Renderers[i] = Renderers[last];
        Renderers[i].RegistryIndex = i;
        Renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
