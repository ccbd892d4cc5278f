namespace Bowling.Engine.Core;

/// <summary>The diagnostic log of the running host.</summary>
public static class Debug
{
    /// <summary>Writes one line to the running host's log (to standard error outside any host).</summary>
    public static void Log(object? message)
    {
        var text = message?.ToString() ?? "Null";
        var ctx = EngineContext.CurrentOrNull;
        if (ctx is null) Console.Error.WriteLine(text);
        else ctx.Log.Line(text);
    }
}
