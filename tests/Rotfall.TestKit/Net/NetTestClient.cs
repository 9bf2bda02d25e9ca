using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.TestKit.Net;

/// <summary>One client of a <see cref="NetworkTestRig"/>: a headless runtime on virtual time with
/// its network client and a recorder of its events.</summary>
public sealed class NetTestClient
{
    internal NetTestClient(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Client = NetworkClient.Of(runtime);
        Client.AddCallbackTarget(Events);
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public NetworkClient Client { get; }

    public CallbackRecorder Events { get; }  = new();

    public int Actor => Client.LocalPlayer.ActorNumber;

    /// <summary>Sees every message the relay sends this client before it is queued; false drops it.</summary>
    public Func<byte[], bool>? ReceiveFilter
    {
        get => Client.ReceiveFilter;
        set => Client.ReceiveFilter = value;
    }

    /// <summary>Runs code with this client's runtime current (game code expects one).</summary>
    public void Do(Action action)
    {
        using (Runtime.Enter())
        {
            action();
        }
    }

    public T Do<T>(Func<T> func)
    {
        using (Runtime.Enter())
        {
            return func();
        }
    }

    /// <summary>Log lines of this runtime that contain the fragment.</summary>
    public bool Logged(string fragment) => Runtime.Log.Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public override string ToString() => Name;
}
