using System.Diagnostics;
using System.Text;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Input;

namespace Bowling.TestSupport;

/// <summary>
/// A headless host as tests drive it: runs game time, waits on conditions with a message that says what
/// was awaited, reads and acts on the host's own thread, and fails the test when a component threw (the
/// engine only logs that and goes on). Its settings folder goes with it.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<string> _faults = new();
    private bool _faultsAllowed;

    /// <summary>A host from <paramref name="create"/> (a bare engine host by default) with test options.</summary>
    public TestHost(Func<EngineOptions, HeadlessHost>? create = null, int seed = 1, float frameDuration = 1f / 60f)
        : this((create ?? (o => new HeadlessHost(o)))(EngineOptions.ForTests(seed, frameDuration)))
    {
    }

    /// <summary>Wraps a host made elsewhere; the wrapper owns it from now on.</summary>
    public TestHost(HeadlessHost host)
    {
        Headless = host;
        host.Context.ComponentFaulted += (where, e) =>
        {
            lock (_faults) _faults.Add($"{where}: {e}");
        };
    }

    public HeadlessHost Headless { get; }

    public EngineContext Context => Headless.Context;

    /// <summary>The scripted pointer and keys.</summary>
    public ScriptedInputSource Input => Headless.Input;

    public float FrameDuration => Headless.FrameDuration;

    /// <summary>Game time so far, in seconds.</summary>
    public double GameTime => Context.Time.GameTime;

    /// <summary>Number of the loaded scene, or -1.</summary>
    public int Scene => Context.Scenes.ActiveBuildIndex;

    /// <summary>The component faults so far ("Type on Object: exception").</summary>
    public IReadOnlyList<string> Faults
    {
        get { lock (_faults) return _faults.ToArray(); }
    }

    /// <summary>For tests that make a component throw on purpose: faults are kept but fail nothing.</summary>
    public TestHost AllowFaults()
    {
        _faultsAllowed = true;
        return this;
    }

    /// <summary>Extra text for failure messages (a fixture's own state).</summary>
    public Func<string>? Describe { get; set; }

    public void LoadScene(int buildIndex)
    {
        Headless.LoadScene(buildIndex);
        ThrowIfFaulted();
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Headless.Step(Headless.FrameDuration);
        ThrowIfFaulted();
    }

    public void RunFrames(int frames)
    {
        Headless.RunFrames(frames);
        ThrowIfFaulted();
    }

    /// <summary>Runs frames covering this many seconds of frame time.</summary>
    public void Run(double seconds)
    {
        Headless.RunSeconds(seconds);
        ThrowIfFaulted();
    }

    /// <summary>
    /// Runs frames until the condition holds (it is read on the host's thread before every frame); fails
    /// the test after <paramref name="limitSeconds"/> of game time, saying what was awaited.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double limitSeconds = 10)
    {
        var start = GameTime;
        var held = Headless.RunUntil(condition, limitSeconds);
        ThrowIfFaulted();
        if (!held)
            Assert.Fail($"Timed out after {GameTime - start:0.##} s of game time waiting for: {what}{Report()}");
    }

    /// <summary>Reads something on the host's thread, as a component would.</summary>
    public T Query<T>(Func<T> read)
    {
        T value;
        using (Headless.Enter()) value = read();
        ThrowIfFaulted();
        return value;
    }

    /// <summary>Does something on the host's thread, as a component would.</summary>
    public void Invoke(Action act)
    {
        using (Headless.Enter()) act();
        ThrowIfFaulted();
    }

    /// <summary>Makes the host current for a block of test code (prefer <see cref="Query{T}"/> and <see cref="Invoke"/>).</summary>
    public EngineContext.Scope Enter() => Headless.Enter();

    /// <summary>Fails the test if a component threw since the host started.</summary>
    public void ThrowIfFaulted()
    {
        if (_faultsAllowed) return;
        string[] faults;
        lock (_faults)
        {
            if (_faults.Count == 0) return;
            faults = _faults.ToArray();
            _faults.Clear();
        }
        Assert.Fail($"A component threw ({faults.Length} fault(s)); the first:\n{faults[0]}{Report()}");
    }

    /// <summary>Where the host stands: scene, game time, the end of its log and the fixture's own text.</summary>
    public string Report(int logLines = 30)
    {
        var text = new StringBuilder();
        var log = Context.Log.Lines;
        text.Append($"\n--- scene {Scene}, game time {GameTime:0.00} s, frame {Context.Time.FrameCount}; last {Math.Min(logLines, log.Count)} of {log.Count} log lines:");
        for (var i = Math.Max(0, log.Count - logLines); i < log.Count; i++) text.Append("\n  ").Append(log[i]);
        if (Describe is { } describe) text.Append('\n').Append(describe());
        return text.ToString();
    }

    /// <summary>
    /// Steps several hosts in turn (a frame each) until the condition holds. Hosts that talk over a real
    /// network wait for it, so the limit is wall-clock time and each round yields the processor a moment.
    /// </summary>
    public static bool StepTogetherUntil(Func<bool> condition, double wallSeconds, params TestHost[] hosts)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose() => Headless.Dispose();
}
