/*
 * Starts a relay inside the test process and three game clients as separate processes, then judges
 * them by what they leave behind. Launch starts each client with its own preferences folder and
 * status file under one temporary directory and collects its console output. The test waits for
 * all three to quit by themselves with code 0. Only then does it read the logs and status lines,
 * when nothing is writing to them any more.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Rotfall.Relay;

namespace Rotfall.Tests.EndToEnd;

/// <summary>
/// The built executable, headless, as players and bots run it: one client creates a room through the front end,
/// two bots join it, and everybody sees three players and three characters. Wall-clock by nature, so it is kept
/// to one short run.
/// </summary>
public sealed class HeadlessMatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotfall-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A log still being flushed by a slow exit; the temp folder is cleaned up eventually.
        }
    }

    [Fact]
    public void A_host_and_two_bots_play_in_one_room()
    {
        using var relay = new RelayServer(log: _ => { });
        // Port 0 lets the system pick a free port, so relay.Port is read only after Start.
        relay.Start(IPAddress.Loopback, 0);
        relay.RunInBackground();
        var server = $"127.0.0.1:{relay.Port}";

        // The host runs for 24 seconds and the bots for 20. With the one-second head start below,
        // the host should outlast them by about 3 seconds, so the room keeps its creator while
        // they play.
        var host = Launch("host", server, "consent:yes;nickname:Host;connect;create:E2E", 24);
        // The bots join by name, so the room needs time to exist first.
        Thread.Sleep(1000);
        var bots = new[]
        {
            Launch("bot1", server, "consent:yes;nickname:Bot1;connect;join:E2E", 20),
            Launch("bot2", server, "consent:no;nickname:Bot2;connect;join:E2E", 20),
        };

        try
        {
            foreach (var p in bots.Append(host))
            {
                Assert.True(p.Process.WaitForExit(TimeSpan.FromSeconds(90)), $"{p.Name} did not quit in time");
                Assert.True(p.Process.ExitCode == 0, $"{p.Name} exited with {p.Process.ExitCode}:\n{p.Output}");
            }
        }
        finally
        {
            // Reached after a failed assertion too, so no client process outlives the test.
            foreach (var p in bots.Append(host))
                if (!p.Process.HasExited) p.Process.Kill(entireProcessTree: true);
        }

        foreach (var name in new[] { "host", "bot1", "bot2" })
        {
            var log = File.ReadAllText(Path.Combine(_dir, name, "rotfall.log"));
            Assert.DoesNotContain(" ERROR ", log);
            var lines = File.ReadAllLines(Path.Combine(_dir, name + ".jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
            // One matching line is enough, because lines from before the bots joined or after they
            // left show fewer players.
            Assert.Contains(lines, l =>
                (string?)l["scene"] == "Jurrasic" && l["players"]!.AsArray().Count == 3 &&
                l["characters"]!.AsArray().Count == 3 && l["me"] is JsonObject);
        }
    }

    private sealed record Client(string Name, Process Process, System.Text.StringBuilder Log)
    {
        public string Output
        {
            get
            {
                // The output handlers append from other threads, and StringBuilder is not
                // thread-safe, so reader and writers share this lock.
                lock (Log) return Log.ToString();
            }
        }
    }

    private Client Launch(string name, string server, string script, int seconds)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rotfall.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so the script's semicolons and the paths
        // need no quoting.
        foreach (var a in new[]
                 {
                     exe, "--headless", "--server", server, "--prefs", Path.Combine(_dir, name), "--auto", script, "--bot",
                     "--quit-after", seconds.ToString(), "--status", Path.Combine(_dir, name + ".jsonl"), "--seed", "7",
                 })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Both pipes must be drained; a client that filled an unread one would block and never
        // quit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Client(name, process, output);
    }
}
