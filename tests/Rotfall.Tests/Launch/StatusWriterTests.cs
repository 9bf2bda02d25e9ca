/*
 * Checks how StatusWriter copes with values that JSON cannot hold. Write attaches the given
 * contributors to a writer, feeds it two frames and returns the lines of the file. Two frames
 * matter: the second line proves that a bad value in the first did not stop the writer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rotfall.Launch;
using Rotfall.Platform.Core;

namespace Rotfall.Tests.Launch;

public class StatusWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotfall-status-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new(new RuntimeOptions { LogToConsole = false });

    public void Dispose()
    {
        // The runtime goes first, then the folder, which exists only if a test got as far as
        // writing.
        _runtime.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string[] Write(params Action<Runtime, JsonObject>[] contributors)
    {
        var path = Path.Combine(_dir, "status.jsonl");
        // The using block closes the writer before the file is read back, so both lines are
        // complete on disk.
        using (var writer = new StatusWriter(_runtime, path))
        {
            writer.Contributors.AddRange(contributors);
            // The times are a second apart, and each call is expected to yield one line.
            writer.AfterFrame(1.0);
            writer.AfterFrame(2.0);
        }
        return File.ReadAllLines(path);
    }

    [Fact]
    public void A_non_finite_position_is_written_as_null_and_the_writer_goes_on()
    {
        var lines = Write((_, line) =>
        {
            // Mixes bad and good numbers in one array to show that only the bad elements become
            // null and 1.5 keeps its place.
            line["me"] = new JsonObject { ["pos"] = new JsonArray(double.NaN, 1.5, double.PositiveInfinity) };
            line["hp"] = float.NegativeInfinity;
        });

        Assert.Equal(2, lines.Length);
        foreach (var text in lines)
        {
            var line = JsonNode.Parse(text)!.AsObject();
            Assert.True(line.ContainsKey("t") && line.ContainsKey("scene") && line.ContainsKey("fps"));
            var pos = line["me"]!["pos"]!.AsArray();
            Assert.Null(pos[0]);
            Assert.Equal(1.5, pos[1]!.GetValue<double>());
            Assert.Null(pos[2]);
            Assert.Null(line["hp"]);
        }
        // Replacing a non-finite number by null is not reported as an error, unlike the unwritable
        // value in the next test.
        Assert.Equal(0, _runtime.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_line_that_cannot_be_written_keeps_the_base_fields_and_logs_once_per_line()
    {
        // A value with no JSON form at all: only the base fields survive.
        var lines = Write((_, line) => line["odd"] = JsonValue.Create(new Action(() => { })));

        Assert.Equal(2, lines.Length);
        foreach (var text in lines)
        {
            var line = JsonDocument.Parse(text).RootElement;
            Assert.True(line.TryGetProperty("t", out _));
            Assert.True(line.TryGetProperty("fps", out _));
            // The contributed field is dropped, yet the line still parses as JSON.
            Assert.False(line.TryGetProperty("odd", out _));
        }
        // Two lines, two errors: each failed line is logged once.
        Assert.Equal(2, _runtime.Log.Count(LogLevel.Error));
    }
}
