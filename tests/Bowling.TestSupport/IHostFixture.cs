namespace Bowling.TestSupport;

/// <summary>A test fixture built around one test host: it reads and acts through that host's thread.</summary>
public interface IHostFixture
{
    TestHost Host { get; }
}

public static class HostFixtureExtensions
{
    /// <summary>Reads something on the fixture host's thread.</summary>
    public static T Query<T>(this IHostFixture fixture, Func<T> read) => fixture.Host.Query(read);

    /// <summary>Does something on the fixture host's thread.</summary>
    public static void Invoke(this IHostFixture fixture, Action act) => fixture.Host.Invoke(act);
}
