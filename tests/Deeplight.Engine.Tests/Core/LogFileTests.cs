/*
 * Checks that opening a FileLogSink moves the log of the run before to a second file and starts a
 * fresh one. Each simulated launch opens a sink on the same path, writes one entry and closes it.
 */
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "deeplight-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This throws if the folder is missing, so the test relies on the sink having created it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Launch(string path, string message)
    {
        using var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Info, message, DateTime.UtcNow));
    }

    [Fact]
    public void EachLaunchKeepsTheLastRunsLogBesideItsOwn()
    {
        var path = Path.Combine(folder, "deeplight.log");
        var previous = Path.Combine(folder, "deeplight.previous.log");
        Assert.Equal(previous, FileLogSink.PreviousPath(path));

        Launch(path, "first run");
        Assert.False(File.Exists(previous));

        Launch(path, "second run");
        // After three launches only two runs remain: the third in the main file and the second in
        // the previous one, which replaced the first.
        Launch(path, "third run");
        Assert.Contains("third run", File.ReadAllText(path));
        Assert.DoesNotContain("second run", File.ReadAllText(path));
        Assert.Contains("second run", File.ReadAllText(previous));
        Assert.DoesNotContain("first run", File.ReadAllText(previous));
    }
}
