/*
 * Run goes through each room count, repeat and server, and Measure does one such run. StartServer
 * launches this bench again as a child process, where Serve runs the server, prints its port as
 * the first line and then passes on the relay's stats lines. Measure connects the clients and
 * fills the rooms on its own thread, then hands the clients to Drive threads and samples counters
 * around a timed window. The set-up must be finished before the drivers start, and the drivers
 * must have ended before the counts and latencies are read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.Relay;

namespace Rotfall.Bench.Net;

/// <summary>
/// The relay under game load: rooms of 20 generated players (<see cref="LoadClient"/>: 15 ticks
/// and 2 calls a second each, through a view of its own), the server in a child process of its
/// own so that its CPU time is its alone. Each server is measured in turn, alternating, with the
/// bare-transport floor (<see cref="FloorServer"/>) in the same run; the medians of the repeats
/// are printed per room count. Reports per delivery (one message reaching one recipient): the
/// server's CPU and the datagrams its recipients received; and the stream and call latency from
/// the sender's send to the recipient's transport.
/// Run: <c>dotnet run -c Release --project bench/Rotfall.Bench -- load [--rooms 1,10,30]
/// [--seconds 5] [--repeat 3] [--servers floor,relay] [--pin CPU] [--phases grid|random]</c>. Players tick
/// on a common beat as the game's clients do (grid, the default) or at random phases. A server is "floor",
/// "relay" or "relay/Option=value/…" with any <see cref="RelayOptions"/> property (a TimeSpan in
/// milliseconds), e.g. "relay/StreamFlushInterval=8", or "at:PATH:SERVER" to serve from another build
/// of this bench (PATH its Rotfall.Bench.dll, for a before/after run). With --pin the server gets
/// one core only.
/// </summary>
public static class RelayLoad
{
    public const int PlayersPerRoom = 20;
    /// <summary>
    /// An IPv4 header of 20 bytes plus a UDP header of 8, added per datagram to turn payload bytes
    /// into wire bytes.
    /// </summary>
    private const int IpUdpHeaderBytes = 28;

    public static void Run(string[] args)
    {
        var rooms = Arg(args, "--rooms", "1,10,30").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        double seconds = double.Parse(Arg(args, "--seconds", "5"), CultureInfo.InvariantCulture);
        int repeat = int.Parse(Arg(args, "--repeat", "3"), CultureInfo.InvariantCulture);
        var servers = Arg(args, "--servers", "floor,relay").Split(',');
        // A negative number means no pinning.
        int pin = int.Parse(Arg(args, "--pin", "-1"), CultureInfo.InvariantCulture);
        bool grid = Arg(args, "--phases", "grid") != "random";

        Console.WriteLine($"rooms of {PlayersPerRoom}, 15 ticks/s + 2 calls/s per player ({(grid ? "on a common beat, within a frame of it" : "at random phases")}), {seconds:0.#} s measured per run, {repeat} runs each, alternating{(pin >= 0 ? $", server pinned to CPU {pin}" : "")}");
        Console.WriteLine("| rooms | server | deliveries/s | delivered | server CPU µs/delivery | server CPU % of a core | datagrams/delivery | down wire KB/s a client | stream p50 ms | stream p99 ms | call p99 ms | relay stream p99 ms | relay others p99 ms | generator CPU % |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var results = new List<(int Rooms, string Server, Result R)>();
        foreach (int roomCount in rooms)
        {
            for (int i = 0; i < repeat; i++)
            {
                // Alternate the order so that a slow spell of the machine does not always hit one server.
                var order = i % 2 == 0 ? servers : servers.Reverse().ToArray();
                foreach (string server in order)
                {
                    var r = Measure(server, roomCount, seconds, pin, grid);
                    results.Add((roomCount, server, r));
                    Print($"{roomCount}", server + " (run)", r);
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine("medians:");
        Console.WriteLine("| rooms | server | deliveries/s | delivered | server CPU µs/delivery | server CPU % of a core | datagrams/delivery | down wire KB/s a client | stream p50 ms | stream p99 ms | call p99 ms | relay stream p99 ms | relay others p99 ms | generator CPU % |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        // Groups come out in the order first seen, which is the order given on the command line
        // because the first repeat is not reversed. A server listed twice ends up in one group.
        foreach (var group in results.GroupBy(x => (x.Rooms, x.Server)))
        {
            var rs = group.Select(g => g.R).ToList();
            // Each column has its own median, so one printed row can combine values from different
            // runs.
            Print($"{group.Key.Rooms}", group.Key.Server, new Result(
                Median(rs, r => r.DeliveriesPerSecond), Median(rs, r => r.Delivered), Median(rs, r => r.CpuMicrosPerDelivery),
                Median(rs, r => r.CpuPercent), Median(rs, r => r.DatagramsPerDelivery), Median(rs, r => r.DownKBPerClient),
                Median(rs, r => r.StreamP50), Median(rs, r => r.StreamP99), Median(rs, r => r.CallP99),
                Median(rs, r => r.RelayStreamP99), Median(rs, r => r.RelayOtherP99), Median(rs, r => r.GeneratorCpuPercent)));
        }
    }

    /// <summary>
    /// The % in the format multiplies by 100, so Delivered = 0.987 prints as 98.7%.
    /// </summary>
    private static void Print(string rooms, string server, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {rooms} | {server} | {r.DeliveriesPerSecond:0} | {r.Delivered:0.0%} | {r.CpuMicrosPerDelivery:0.00} | {r.CpuPercent:0} | {r.DatagramsPerDelivery:0.000} | {r.DownKBPerClient:0.0} | {r.StreamP50:0.0} | {r.StreamP99:0.0} | {r.CallP99:0.0} | {r.RelayStreamP99:0.0} | {r.RelayOtherP99:0.00} | {r.GeneratorCpuPercent:0} |"));

    /// <summary>
    /// An even count averages the middle two: 1, 2, 3, 10 gives 2.5. NaN sorts before the numbers,
    /// so runs without a figure pull the median down the list. The list must not be empty, which
    /// holds because a group has at least one run.
    /// </summary>
    private static double Median(List<Result> rs, Func<Result, double> of)
    {
        var v = rs.Select(of).OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// Takes the argument right after the name; a name that is absent or stands last gives the
    /// fallback.
    /// </summary>
    private static string Arg(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// Delivered is a fraction of what was expected, the CPU percentages are of one core, and
    /// latencies are in milliseconds. A latency is NaN where there was nothing to read it from.
    /// </summary>
    private sealed record Result(double DeliveriesPerSecond, double Delivered, double CpuMicrosPerDelivery, double CpuPercent,
        double DatagramsPerDelivery, double DownKBPerClient, double StreamP50, double StreamP99, double CallP99,
        double RelayStreamP99, double RelayOtherP99, double GeneratorCpuPercent);

    /// <summary>
    /// Runs one server once, from launch to shutdown. The finally block stops the drivers before
    /// disposing the clients they use, and ends the child last, also when set-up throws.
    /// </summary>
    private static Result Measure(string server, int roomCount, double seconds, int pin, bool grid)
    {
        // Filled by the output reader thread and read here, hence the lock. Lines are stamped on
        // arrival with this process's clock, so they can be compared with the measuring window.
        var statsLines = new List<(double At, string Line)>();
        var clock = Stopwatch.StartNew();
        using var child = StartServer(server, pin, out int port, line =>
        {
            lock (statsLines)
            {
                statsLines.Add((clock.Elapsed.TotalSeconds, line));
            }
        });
        var clients = new List<LoadClient>();
        var stop = new ManualResetEventSlim();
        var drivers = new List<Thread>();
        try
        {
            for (int i = 0; i < roomCount * PlayersPerRoom; i++)
            {
                clients.Add(new LoadClient(port, $"P{i}"));
            }

            // Tests the end of the name so that "at:PATH:floor" counts as the floor too.
            bool relay = !server.EndsWith("floor", StringComparison.Ordinal);
            double lastPump = 0;
            // Drives all clients from this thread during set-up. It must not be called once the
            // drivers run, because they then make the same calls on the same clients. The minimum
            // of 0.001 keeps the elapsed time above zero.
            void Pump()
            {
                double now = clock.Elapsed.TotalMilliseconds;
                foreach (var c in clients)
                {
                    c.Receive();
                    c.Update((float)Math.Max(0.001, now - lastPump));
                }

                lastPump = now;
            }

            // With an empty description this is a plain timed wait that goes on pumping and
            // returns at the limit; with a description, running out of time throws.
            void WaitFor(Func<bool> condition, string what, double atMostSeconds = 60)
            {
                var watch = Stopwatch.StartNew();
                while (!condition())
                {
                    if (watch.Elapsed.TotalSeconds > atMostSeconds)
                    {
                        if (what.Length == 0)
                        {
                            return;
                        }

                        throw new TimeoutException($"load run stuck at: {what}");
                    }

                    Pump();
                    Thread.Sleep(1);
                }
            }

            WaitFor(() => clients.All(c => c.Connected), "connect");
            for (int room = 0; room < roomCount; room++)
            {
                var members = clients.Skip(room * PlayersPerRoom).Take(PlayersPerRoom).ToList();
                string name = $"R{room}";
                members[0].Send(w => new CreateRoomMessage(name, PlayersPerRoom, true, true, new PropertyTable(), Array.Empty<string>()).Write(w));
                // The creator must be in before others join by name. On the floor the code does
                // not wait for Joined but pumps for 20 ms instead.
                if (relay)
                {
                    WaitFor(() => members[0].Joined, "create");
                }
                else
                {
                    WaitFor(() => false, "", atMostSeconds: 0.02);
                }

                foreach (var m in members.Skip(1))
                {
                    m.Send(w => NameMessage.Write(w, MessageKind.JoinRoom, name));
                }
            }

            if (relay)
            {
                // Joins were sent for all rooms without waiting, so they are collected here
                // together. Each client also needs its ViewIdStart, which becomes the id of the
                // view it creates next.
                WaitFor(() => clients.All(c => c.Joined && c.ViewIdStart > 0), "join");
                foreach (var c in clients)
                {
                    c.ViewId = c.ViewIdStart;
                    c.Send(w => new InstantiateMessage(0, "Bench", default, System.Numerics.Quaternion.Identity, 0, false,
                        new[] { new ViewSpec(c.ViewId, 0, false) }, ReadOnlyMemory<byte>.Empty).WriteRequest(w));
                }
            }

            // Half a second of pumping lets the new objects reach the rooms before the load
            // starts.
            WaitFor(() => false, "", atMostSeconds: 0.5);
            // One driver per 100 clients, between 1 and 8: 20 clients get 1, 200 get 2, and 800 or
            // more get 8.
            int driverCount = Math.Clamp(clients.Count / 100, 1, 8);
            // The fixed seed gives the same phases to each server at a given room count, so runs
            // differ by server and not by luck.
            var random = new Random(1);
            // On the grid (as the game's clients tick) each player's tick falls within a frame (1/60 s)
            // of the common beat; at random phases they spread over the whole interval.
            double spread = grid ? 15.0 / 60.0 : 1.0;
            // Phases are fractions of an interval: on the grid up to 0.25 of 1/15 s, which is 1/60
            // s. Call phases cover the whole half second in both modes.
            var phases = clients.Select(_ => random.NextDouble() * spread).ToArray();
            var callPhases = clients.Select(_ => random.NextDouble()).ToArray();
            for (int d = 0; d < driverCount; d++)
            {
                // Deals the clients out by remainder, so each belongs to exactly one driver and is
                // used by one thread: with 2 drivers, one takes the even indexes and the other the
                // odd.
                var mine = Enumerable.Range(0, clients.Count).Where(i => i % driverCount == d).ToArray();
                var thread = new Thread(() => Drive(clients, mine, phases, callPhases, clock, stop)) { IsBackground = true, Name = $"load driver {d}" };
                drivers.Add(thread);
                thread.Start();
            }

            // Lets the load run for 1.5 s before counting, so that start-up costs stay out of the
            // window.
            Thread.Sleep(1500);
            foreach (var c in clients)
            {
                c.ResetCounts();
                c.Measuring = true;
            }

            using var self = Process.GetCurrentProcess();
            var generatorBefore = self.TotalProcessorTime;
            // Refresh drops the values Process has cached; without it the later reading could
            // repeat the earlier one.
            child.Refresh();
            var cpuBefore = child.TotalProcessorTime;
            // Datagrams and bytes are taken as the difference between two readings around the
            // window.
            long datagramsBefore = clients.Sum(c => c.DatagramsReceived);
            long bytesBefore = clients.Sum(c => c.BytesReceived);
            double windowStart = clock.Elapsed.TotalSeconds;
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            foreach (var c in clients)
            {
                c.Measuring = false;
            }

            double windowEnd = clock.Elapsed.TotalSeconds;
            double elapsed = windowEnd - windowStart;
            child.Refresh();
            var cpu = child.TotalProcessorTime - cpuBefore;
            self.Refresh();
            var generator = self.TotalProcessorTime - generatorBefore;
            long datagrams = clients.Sum(c => c.DatagramsReceived) - datagramsBefore;
            long bytes = clients.Sum(c => c.BytesReceived) - bytesBefore;
            // Stops the drivers and waits for them, so nothing is still adding to the counts and
            // latency lists read below.
            stop.Set();
            foreach (var t in drivers)
            {
                t.Join();
            }

            long deliveries = clients.Sum(c => c.StreamsReceived + c.CallsReceived);
            // Each message should reach the 19 others in its room. One room over 5 s sends 20 × 17
            // × 5 = 1 700 messages, so about 32 300 deliveries are expected.
            long expected = clients.Sum(c => c.StreamsSent + c.CallsSent) * (PlayersPerRoom - 1);
            var streams = new List<double>();
            var calls = new List<double>();
            foreach (var c in clients)
            {
                c.CopyLatencies(streams, calls);
            }

            streams.Sort();
            calls.Sort();

            // The relay's own figure: the worst per-second p99 from receipt to hand-over in its
            // stats lines of the window (the first second inside it onwards).
            List<string> lines;
            // The child still runs and may print, so the lines are copied under the lock. For a
            // window from 10 to 15 s this keeps lines that arrived after 11 s and up to 15.2 s.
            lock (statsLines)
            {
                lines = statsLines.Where(l => l.At > windowStart + 1 && l.At <= windowEnd + 0.2).Select(l => l.Line).ToList();
            }

            // Keeps the divisions below defined when nothing was delivered.
            double d1 = Math.Max(1, deliveries);
            // With 1 500 ms of CPU, 300 000 deliveries and 5 s, the CPU columns are 1500 × 1000 /
            // 300000 = 5 µs per delivery and 1500 / (5 × 10) = 30 % of a core. The wire rate adds
            // the header bytes per datagram and is then split by client and second, in units of 1
            // 024 bytes.
            return new Result(
                deliveries / elapsed,
                expected > 0 ? (double)deliveries / expected : 0,
                cpu.TotalMilliseconds * 1000 / d1,
                cpu.TotalMilliseconds / (elapsed * 10),
                datagrams / d1,
                (bytes + (double)datagrams * IpUdpHeaderBytes) / clients.Count / elapsed / 1024,
                Percentile(streams, 0.50), Percentile(streams, 0.99), Percentile(calls, 0.99),
                WorstHandOver(lines, "streams"), WorstHandOver(lines, "others"),
                generator.TotalMilliseconds / (elapsed * 10));
        }
        finally
        {
            // After a normal run this repeats what was done above, which has no effect: the event
            // stays set and Join returns at once for a finished thread.
            stop.Set();
            foreach (var t in drivers)
            {
                t.Join();
            }

            foreach (var c in clients)
            {
                c.Dispose();
            }

            try
            {
                // Any line ends Serve's wait. A child that does not exit within 5 s is killed, as
                // is one whose input pipe is already broken.
                child.StandardInput.WriteLine("quit");
                child.StandardInput.Close();
                if (!child.WaitForExit(5000))
                {
                    child.Kill();
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
                child.Kill();
            }
        }
    }

    /// <summary>Reads "… p99 streams 9.5 ms others 0.1 ms" from the relay's stats lines; NaN where
    /// the relay does not print it.</summary>
    private static double WorstHandOver(List<string> lines, string which)
    {
        double worst = double.NaN;
        foreach (string line in lines)
        {
            // Finds the word followed by a number and "ms", so "streams 9.5 ms" gives 9.5; a line
            // without it is skipped.
            var m = System.Text.RegularExpressions.Regex.Match(line, $@"\b{which} ([0-9.]+) ms");
            if (m.Success && double.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out double v))
            {
                // The first value has to replace NaN directly, because Math.Max returns NaN if
                // either side is NaN.
                worst = double.IsNaN(worst) ? v : Math.Max(worst, v);
            }
        }

        return worst;
    }

    /// <summary>
    /// The list must be sorted ascending. The index is p × count, held to the last element: 50
    /// samples at 0.99 give index 49, the largest. An empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// The send loop of one driver thread: each pass receives, sends what is due and updates each
    /// of its clients, then sleeps about 1 ms.
    /// </summary>
    private static void Drive(List<LoadClient> clients, int[] mine, double[] phases, double[] callPhases, Stopwatch clock, ManualResetEventSlim stop)
    {
        const double tick = 1.0 / 15;
        const double call = 1.0 / 2;
        // Rounds up to the next multiple of 1/15 s: from 10.01 s it starts at 151/15 = 10.067 s. A
        // driver that starts later still lands on a multiple.
        double start = Math.Ceiling(clock.Elapsed.TotalSeconds / tick) * tick; // every driver on the same beat
        double last = clock.Elapsed.TotalSeconds;
        var nextTick = mine.Select(i => start + phases[i] * tick).ToArray();
        var nextCall = mine.Select(i => start + callPhases[i] * call).ToArray();
        while (!stop.IsSet)
        {
            double now = clock.Elapsed.TotalSeconds;
            float elapsedMs = (float)Math.Max(0.001, (now - last) * 1000);
            last = now;
            for (int k = 0; k < mine.Length; k++)
            {
                var c = clients[mine[k]];
                c.Receive();
                if (now >= nextTick[k])
                {
                    c.SendTick((float)now);
                    // Steps from the planned time, not from now, so a late tick does not shift the
                    // ones after it: due at 10.000 and sent at 10.003, the next is still due at
                    // 10.067. A pass sends at most one tick per client, so a backlog is worked off
                    // over several passes.
                    nextTick[k] += tick;
                }

                if (now >= nextCall[k])
                {
                    c.SendCall();
                    nextCall[k] += call;
                }

                // Comes after the sends, so messages queued in this pass are already there when
                // the client is updated.
                c.Update(elapsedMs);
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns once the child has reported its port, which means its server is listening. From then
    /// on a background thread hands each output line to onLine, so onLine must cope with running on
    /// another thread.
    /// </summary>
    private static Process StartServer(string server, int pin, out int port, Action<string> onLine)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        string? otherBuild = null;
        if (server.StartsWith("at:", StringComparison.Ordinal))
        {
            // "at:PATH:SERVER" serves from another build of this bench (an older relay, say).
            int split = server.LastIndexOf(':');
            // Splitting at the last colon leaves colons inside the path alone, such as the one
            // after a drive letter; the server part itself therefore cannot contain one.
            otherBuild = server[3..split];
            server = server[(split + 1)..];
            self = "dotnet";
        }

        // Redirecting the streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The dotnet host needs the assembly to run as its first argument; the bench's own
        // executable does not.
        if (otherBuild is not null)
        {
            info.ArgumentList.Add(otherBuild);
        }
        else if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(RelayLoad).Assembly.Location);
        }

        // Serve reads these by position: the mode word, the server name and the CPU number.
        info.ArgumentList.Add("serve");
        info.ArgumentList.Add(server);
        info.ArgumentList.Add(pin.ToString(CultureInfo.InvariantCulture));
        var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the server process");
        // Blocks until the child's first line, read here before the reader thread starts so that
        // the two do not compete for it. Null means the child ended without printing anything.
        string? line = child.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("port ", StringComparison.Ordinal))
        {
            child.Kill();
            throw new InvalidOperationException($"server process said '{line}'");
        }

        port = int.Parse(line[5..], CultureInfo.InvariantCulture);
        // Reads until the output closes. If nobody drained the pipe, it could fill up and block
        // the child while it writes a stats line.
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } next)
            {
                onLine(next);
            }
        })
        {
            IsBackground = true,
            Name = "server output",
        };
        reader.Start();
        return child;
    }

    /// <summary>The child side: runs one server until a line (or the end) arrives on its input.</summary>
    public static void Serve(string[] args)
    {
        string server = args.Length > 1 ? args[1] : "relay";
        int pin = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : -1;
        if (pin >= 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
        {
            // Set before the transport starts its threads, which take this thread's affinity.
            using var self = Process.GetCurrentProcess();
            // The affinity is a bit mask with one bit per CPU: pin 3 gives 1 << 3 = 8.
            self.ProcessorAffinity = (IntPtr)(1L << pin);
        }

        IDisposable running;
        int port;
        if (server == "floor")
        {
            var floor = new FloorServer();
            floor.Start();
            port = floor.Port;
            running = floor;
        }
        else
        {
            // The budgets are set high to keep rate limits out of the measurement. They come
            // before the settings from the name, so a setting such as "relay/ByteBurst=…" can
            // still override them.
            var options = new RelayOptions
            {
                MessageRatePerSecond = 10_000_000,
                MessageBurst = 10_000_000,
                ByteRatePerSecond = int.MaxValue,
                ByteBurst = int.MaxValue,
                StatsInterval = TimeSpan.FromSeconds(1),
            };
            // The part before the first slash is skipped, so "relay/StreamFlushInterval=8" applies
            // one setting.
            foreach (string setting in server.Split('/').Skip(1))
            {
                Apply(options, setting);
            }

            var relay = new RelayServer(options, line =>
            {
                // Other log lines are dropped, since the parent collects whatever arrives after
                // the port line as stats.
                if (line.StartsWith("stats:", StringComparison.Ordinal))
                {
                    Console.WriteLine(line);
                }
            });
            relay.Start(IPAddress.Loopback, 0);
            relay.RunInBackground();
            port = relay.Port;
            running = relay;
        }

        // The parent blocks on this line, so it is printed after the server has started and
        // flushed at once.
        Console.WriteLine($"port {port}");
        Console.Out.Flush();
        // Also returns when the input closes, so the child ends if the parent goes away.
        Console.In.ReadLine();
        running.Dispose();
    }

    private static void Apply(RelayOptions options, string setting)
    {
        string[] kv = setting.Split('=', 2);
        // Looks the property up by its exact name, including case; an unknown name throws instead
        // of measuring the wrong configuration.
        var property = typeof(RelayOptions).GetProperty(kv[0]) ?? throw new ArgumentException($"no relay option '{kv[0]}'");
        // Convert.ChangeType cannot turn text into a TimeSpan, so those are read as milliseconds:
        // "StreamFlushInterval=8" becomes 8 ms.
        object value = property.PropertyType == typeof(TimeSpan)
            ? TimeSpan.FromMilliseconds(double.Parse(kv[1], CultureInfo.InvariantCulture))
            : Convert.ChangeType(kv[1], property.PropertyType, CultureInfo.InvariantCulture);
        property.SetValue(options, value);
    }
}
