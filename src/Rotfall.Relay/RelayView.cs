namespace Rotfall.Relay;

/// <summary>A network view the relay knows: its owner (0 = the room) and takeover flag.</summary>
internal sealed class RelayView
{
    public RelayView(int id, int owner, bool takeover, RelayObject? obj)
    {
        Id = id;
        Owner = owner;
        Takeover = takeover;
        Object = obj;
    }

    public int Id { get; }

    public int Owner { get; set; }

    public bool Takeover { get; set; }

    /// <summary>The instantiated object the view belongs to; null for views placed in a scene.</summary>
    public RelayObject? Object { get; }
}
