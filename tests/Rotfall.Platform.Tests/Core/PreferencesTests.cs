/*
 * Checks that preferences outlive a runtime and that damaged files do not stop a start. A test
 * points runtimes at one temporary folder, lets one write or plants prefs.json by hand, and then
 * reads back through a runtime created on that folder. Loading happens during creation, so a
 * planted file must exist before the Create call.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotfall-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        // No Save is called in this block; disposing the runtime at its end is what has to write
        // the file.
        using (var rt = TestRuntimes.Create(prefsDir: _dir))
        {
            var p = rt.Preferences;
            p.SetString("Nickname", "Rex \"the\" ☣");
            p.SetInt("HumanSkin", 2);
            p.SetFloat("Sensitivity", 2.5f);
            p.SetInt("Gone", 1);
            p.DeleteKey("Gone");
        }
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
        using var again = TestRuntimes.Create(prefsDir: _dir);
        var q = again.Preferences;
        Assert.Equal("Rex \"the\" ☣", q.GetString("Nickname"));
        Assert.Equal(2, q.GetInt("HumanSkin"));
        Assert.Equal(2.5f, q.GetFloat("Sensitivity"));
        Assert.False(q.HasKey("Gone"));
        // Asking for a string entry as an int gives the default of 0 instead of converting or
        // throwing.
        Assert.Equal(0, q.GetInt("Nickname"));
        Assert.Equal(7, q.GetInt("Missing", 7));
    }

    /// <summary>
    /// A repeated key counts as corruption, at the top level as well as inside a section. The last
    /// row holds a valid Nickname, which must be lost too: a bad file is rejected whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"int\":{\"a\":1,\"a\":2}}")]
    [InlineData("{\"version\":1,\"version\":1}")]
    [InlineData("{\"int\":{\"Nickname\":3},\"string\":{\"s\":\"x\",\"s\":\"y\"}}")]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        using var rt = TestRuntimes.Create(prefsDir: _dir);
        Assert.False(rt.Preferences.HasKey("Nickname"));
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Equal(1, rt.Log.Count(LogLevel.Warning));
        rt.Preferences.SetString("Nickname", "x");
        Assert.True(rt.Preferences.Save());
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Entries_of_the_wrong_type_are_skipped()
    {
        Directory.CreateDirectory(_dir);
        // Only the misfit entries are dropped here: 1.5 is no int, and 1e39 exceeds the float
        // maximum of about 3.4e38.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"),
            """{"version":1,"int":{"a":"text","b":3,"c":1.5},"float":{"f":"x","g":0.5,"huge":1e39},"string":{"s":5,"t":"ok"}}""");
        using var rt = TestRuntimes.Create(prefsDir: _dir);
        var p = rt.Preferences;
        Assert.False(p.HasKey("a"));
        Assert.Equal(3, p.GetInt("b"));
        Assert.False(p.HasKey("c"));
        Assert.Equal(0.5f, p.GetFloat("g"));
        Assert.False(p.HasKey("huge"));
        p.SetInt("x", 1);
        Assert.True(p.Save());
        Assert.False(p.HasKey("s"));
        Assert.Equal("ok", p.GetString("t"));
    }
}
