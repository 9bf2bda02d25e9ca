using Rotfall.Protocol;

namespace Rotfall.Relay;

/// <summary>Handles a message that only makes sense inside a room; the sender is known to be in one.</summary>
internal delegate bool RoomHandler(RelaySession sender, RelayRoom room, ref WireReader body);
