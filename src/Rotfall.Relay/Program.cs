/*
 * Runs the relay as a console process: checks the port and address, starts the server, then blocks
 * until Ctrl+C or process exit asks it to stop. The exit code is 2 for a bad option value, 1 when
 * the start fails and 0 after a normal stop.
 */
using System.CommandLine;
using System.Net;
using Rotfall.Relay;

var port = new Option<int>("--port") { Description = "UDP port to listen on", DefaultValueFactory = _ => RelayOptions.DefaultPort };
var bind = new Option<string>("--bind") { Description = "address to bind (loopback unless given)", DefaultValueFactory = _ => "127.0.0.1" };
var root = new RootCommand("Rotfall relay: lobby, rooms and message relay for Rotfall clients") { port, bind };
root.SetAction(parse =>
{
    int chosenPort = parse.GetValue(port);
    string address = parse.GetValue(bind) ?? "127.0.0.1";
    if (chosenPort is < 0 or > 65535)
    {
        Console.Error.WriteLine($"relay: port {chosenPort} is out of range");
        return 2;
    }

    if (!IPAddress.TryParse(address, out var bindAddress))
    {
        Console.Error.WriteLine($"relay: '{address}' is not an IP address");
        return 2;
    }

    using var relay = new RelayServer();
    try
    {
        relay.Start(bindAddress, chosenPort);
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"relay: {ex.Message}");
        return 1;
    }

    var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        // Without this, Ctrl+C would end the process at once; cancelling it lets the main thread
        // wake from Wait and reach relay.Stop.
        e.Cancel = true;
        stop.Set();
    };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    relay.RunInBackground();
    stop.Wait();
    relay.Stop();
    return 0;
});
return root.Parse(args).Invoke();
