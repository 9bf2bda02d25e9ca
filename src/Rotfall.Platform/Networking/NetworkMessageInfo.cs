namespace Rotfall.Platform.Networking;

/// <summary>Who sent a remote call or stream tick, through which view, and when it arrived
/// (seconds on the receiving runtime's clock).</summary>
public readonly record struct NetworkMessageInfo(NetworkPlayer? Sender, NetworkView View, double Timestamp);
