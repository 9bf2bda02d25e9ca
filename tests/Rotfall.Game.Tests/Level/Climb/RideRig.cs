/*
 * Runs several clients in one networked match and gives riding tests a trigger volume that carries
 * players. Start joins the clients to a room with Setup, brings each into the match and lets the
 * network settle before it returns them. Lookups that name no client, such as
 * GameManager.Instance, run inside that client's Do so that they answer for it. Disposing the rig
 * disposes the MatchRig it holds.
 */
using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Riding;
using Rotfall.Game.Match;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Climb;

/// <summary>
/// Clients of a real relay in one match on the climbing map (a block with its ladder) with a ride: a 4 m trigger
/// volume carrying <see cref="AttachPlayer"/> and its own scene view, at <see cref="RideCentre"/>.
/// </summary>
public sealed class RideRig : IDisposable
{
    /// <summary>
    /// With its 2 m height the volume spans y = 0 to 2, and it lies far from the ladders at x = 0
    /// and x = 20, so climbing and riding do not disturb each other.
    /// </summary>
    public static readonly Vector3 RideCentre = new(-30f, 1f, -30f);

    public MatchRig Match { get; } = new();

    public NetworkTestRig Net => Match.Net;

    public static void Setup(Runtime rt)
    {
        MatchRig.Setup(rt);
        var match = MatchScenes.Create(BuildMap);
        match.GameModes.Fallback = c => c.Manager.SceneObject.AddComponent(new SpawnAtSceneStart());
        match.Register(rt, "Match", 4);
    }

    private static Rotfall.Game.Content.Maps.MapDescription BuildMap(Runtime rt)
    {
        var map = ClimbWorld.BuildMap(rt);
        var ride = new SceneObject(rt, "Ride");
        ride.Transform.Position = RideCentre;
        ride.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
        ride.AddComponent(new NetworkView());
        ride.AddComponent(new AttachPlayer());
        ride.AddComponent(new RideZone());
        return map;
    }

    public NetTestClient[] Start(string room, params string[] names)
    {
        var clients = Net.Room(room, Setup, names);
        foreach (var c in clients) Match.EnterMatch(c);
        Net.Settle(20);
        return clients;
    }

    /// <summary>
    /// Single throws unless the client finds exactly one ride, so a second one on the map would
    /// break the tests here.
    /// </summary>
    public static AttachPlayer Ride(NetTestClient c) => c.Do(() => SceneObject.FindObjectsOfType<AttachPlayer>().Single());

    public static SceneObject Me(NetTestClient c) => c.Do(() => GameManager.Instance!.player!);

    public static int ViewOf(NetTestClient c) => c.Do(() => Me(c).GetComponent<NetworkView>()!.ViewId);

    /// <summary>The copy of <paramref name="owner"/>'s character that <paramref name="viewer"/> has.</summary>
    public static SceneObject CopyOf(NetTestClient viewer, NetTestClient owner) => MatchRig.CharacterOf(viewer, owner)!;

    public static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    /// <summary>
    /// Moves the character on its own client and steps nothing; the other clients learn of it from
    /// the stream once the caller steps the network.
    /// </summary>
    public void Put(NetTestClient c, Vector3 feet)
    {
        c.Do(() =>
        {
            Me(c).Transform.Position = feet;
            Physics.SyncTransforms();
        });
    }

    public void Dispose() => Match.Dispose();
}
