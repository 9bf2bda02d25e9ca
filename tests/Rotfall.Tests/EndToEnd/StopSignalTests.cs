using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Rotfall.Relay;

namespace Rotfall.Tests.EndToEnd;

/// <summary>
/// A headless client told to stop by the system (SIGTERM, as a service manager or a container does, or SIGINT
/// from Ctrl+C) says goodbye to the relay and exits normally, so the others do not wait out a timeout.
/// </summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotfall-stop-" + Guid.NewGuid().ToString("N"));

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

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_disconnects_cleanly_and_exits_normally(string signal)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var relayLog = new ConcurrentQueue<string>();
        using var relay = new RelayServer(log: relayLog.Enqueue);
        relay.Start(IPAddress.Loopback, 0);
        relay.RunInBackground();

        using var process = Launch($"127.0.0.1:{relay.Port}", "consent:yes;nickname:Stopper;connect;create:Stop");
        try
        {
            Assert.True(SpinWait.SpinUntil(() => relayLog.Any(l => l.StartsWith("room create 'Stop'", StringComparison.Ordinal)),
                TimeSpan.FromSeconds(40)), "the client never created its room:\n" + string.Join("\n", relayLog));

            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString()])) kill.WaitForExit();

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(15)), "the client did not stop");
            Assert.Equal(0, process.ExitCode);
            // The goodbye reaches the relay at once; a dead peer would only time out seconds later.
            Assert.True(SpinWait.SpinUntil(() => relayLog.Any(l => l.StartsWith("disconnect", StringComparison.Ordinal)
                && l.Contains("RemoteConnectionClose", StringComparison.Ordinal)), TimeSpan.FromSeconds(2)),
                string.Join("\n", relayLog));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private Process Launch(string server, string script)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Rotfall.dll"), "--headless", "--server", server,
                     "--prefs", _dir, "--auto", script, "--quit-after", "60", "--seed", "3",
                 })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
