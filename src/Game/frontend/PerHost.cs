using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>A value made once per running game and kept in its context (never shared between hosts).</summary>
internal static class PerHost
{
    public static T Get<T>(string key, Func<T> make) where T : class
    {
        var ctx = EngineContext.Current;
        var v = ctx.GetStatic<T>(key);
        if (v is null)
        {
            v = make();
            ctx.SetStatic(key, v);
        }
        return v;
    }
}
