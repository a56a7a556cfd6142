/*
 * Checks that a preference store keeps typed values in a JSON file and copes with a damaged or
 * unwritable one. Values are written through one store and read through another opened on the same
 * path, so the result comes from disk and not from memory. Tests that capture messages by swapping
 * the global log sinks put a console sink back in finally, since the sinks outlive the test.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Storage;

namespace Deeplight.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID keeps cases from sharing a
    /// file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deeplight-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "preferences.json");

    public void Dispose()
    {
        // The folder may be missing, since a test that saves nothing need not create it.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile_ByKind()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("HighScore", 1234);
        store.SetFloat("MusicVolume", 0.35f);
        store.SetString("LastPlayerName", "Ann \"the\" Diver — ü");
        store.SetString("Changed", "x");
        // Setting a key again under another kind replaces the old value: read as a string
        // afterwards, it yields the fallback.
        store.SetInt("Changed", 3);
        Assert.True(store.Save());

        var again = new PreferenceStore(FilePath);
        Assert.Equal(1234, again.GetInt("HighScore"));
        Assert.Equal(0.35f, again.GetFloat("MusicVolume"));
        Assert.Equal("Ann \"the\" Diver — ü", again.GetString("LastPlayerName"));
        Assert.Equal(3, again.GetInt("Changed"));
        Assert.Equal("fallback", again.GetString("Changed", "fallback"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void UnsavedChangesStayInMemory()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("HighScore", 5);
        Assert.Equal(0, new PreferenceStore(FilePath).GetInt("HighScore"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"HighScore\": {\"int\": \"many\"}}")]
    [InlineData("{\"HighScore\": {\"blob\": 1}}")]
    public void ADamagedFileIsSetAside_WithAWarning_AndTheGameStartsOnDefaults(string damaged)
    {
        // The four inputs fail at different depths: broken syntax, an array as the root, text
        // where an int belongs, and an unknown kind.
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, damaged);
        var capture = new CapturingLogSink();
        Log.SetSinks(capture);
        try
        {
            var store = new PreferenceStore(FilePath);
            Assert.Equal(0, store.GetInt("HighScore"));
            Assert.Single(capture.Messages(LogLevel.Warning));
            // The bad file is kept under a new name with its text intact, which leaves the normal
            // path free for the next save.
            var aside = Directory.GetFiles(dir, "preferences.json.damaged-*");
            Assert.Single(aside);
            Assert.Equal(damaged, File.ReadAllText(aside[0]));

            store.SetInt("HighScore", 9);
            Assert.True(store.Save());
            Assert.Equal(9, new PreferenceStore(FilePath).GetInt("HighScore"));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void TheRuntimeSavesOnQuit()
    {
        // The host's data directory is this test's folder, so the runtime writes the same
        // preferences.json that FilePath names.
        var host = new TestHost(rt => rt.RegisterScene("S", () => { }), dataDirectory: dir);
        host.LoadScene("S");
        Preferences.SetInt("HighScore", 77);
        // Disposed by hand rather than with using, because disposal triggers the save and the read
        // below must come after it.
        host.Dispose();
        Assert.Equal(77, new PreferenceStore(FilePath).GetInt("HighScore"));
    }

    [Fact]
    public void ASaveThatCannotWrite_ReportsFailureAndKeepsTheOldFile()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("HighScore", 1);
        Assert.True(store.Save());
        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be created
        var capture = new CapturingLogSink();
        Log.SetSinks(capture);
        try
        {
            store.SetInt("HighScore", 2);
            Assert.False(store.Save());
            Assert.Single(capture.Messages(LogLevel.Error));
            // The failed save leaves the earlier 1 on disk; the 2 exists in memory alone.
            Assert.Equal(1, new PreferenceStore(FilePath).GetInt("HighScore"));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }
}
