namespace Rotfall.Protocol.Messages;

/// <summary>
/// An actor left. Applied as one step: the new master client (0 when it did not change), the root
/// view ids of the leaver's own objects (destroyed everywhere) and the views it held that go back
/// to the room or to their creator.
/// </summary>
public sealed record PlayerLeftMessage(int Actor, int NewMaster, IReadOnlyList<int> DestroyedViews, IReadOnlyList<ViewOwner> ReturnedViews)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.PlayerLeft);
        w.WriteInt32(Actor);
        w.WriteInt32(NewMaster);
        WireLists.WriteInts(w, DestroyedViews);
        WireLists.WriteOwners(w, ReturnedViews);
    }

    public static bool TryRead(ref WireReader r, out PlayerLeftMessage msg)
    {
        msg = null!;
        if (!r.TryReadInt32(out int actor)
            || !r.TryReadInt32(out int master)
            || !WireLists.TryReadInts(ref r, out var destroyed)
            || !WireLists.TryReadOwners(ref r, out var returned)
            || !r.ExpectEnd())
        {
            return false;
        }

        msg = new PlayerLeftMessage(actor, master, destroyed, returned);
        return true;
    }
}
