/*
 * Holds what describes one network object: who created it, its template and placement, its view
 * ids and its data, all set at creation.
 */
using System.Numerics;

namespace Rotfall.Relay;

/// <summary>A live network object in a room's event cache.</summary>
internal sealed class RelayObject
{
    public required int Creator { get; init; }

    public required bool RoomObject { get; init; }

    public required string Template { get; init; }

    public required Vector3 Position { get; init; }

    public required Quaternion Rotation { get; init; }

    public required byte Group { get; init; }

    public required int[] ViewIds { get; init; }

    public required byte[] Data { get; init; }

    /// <summary>
    /// The first id stands for the whole object, so ViewIds must not be empty.
    /// </summary>
    public int RootViewId => ViewIds[0];
}
