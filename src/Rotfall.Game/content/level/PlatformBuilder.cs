using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Platform;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using static Rotfall.Game.Content.Level.LevelShapes;

namespace Rotfall.Game.Content.Level;

/// <summary>
/// The sky tram's platform on "TramStart": a 6 m deck with railings on three sides (the west side docks at both
/// stations), a button on the deck and one at each station ("TramStartButton", "TramEndButton"), and a ride zone
/// over the deck for whatever carries its riders.
/// </summary>
public static class PlatformBuilder
{
    public const string Kind = "TramStart";
    public const string RootName = "TramPlatform";
    public const string RideZoneName = "RideZone";
    public static readonly Vector3 DeckSize = new(6f, 0.6f, 6f);

    public static void Place(LevelObjectContext context)
    {
        var marker = context.Markers[0];
        var m = EscapeMaterials.Of(context.Runtime);
        var root = context.Place(Root(RootName, marker.Position), marker);
        var t = root.Transform;
        var platform = new MovingPlatform
        {
            greenMat = m.Green, redMat = m.Red, startPos = marker, endPos = context.Map.Marker("TramEnd"),
        };
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var deck = Shapes(t, m, platform);
        root.AddComponent(platform);
        root.AddComponent(new NetworkView { OpenToTakeover = true, ObservedComponents = { platform } });
        // Riders are carried by the deck's ride zone; the calls go through the platform's view.
        root.AddComponent(new Rotfall.Game.Level.Riding.AttachPlayer());

        var buttons = new List<SceneObject?> { deck };
        foreach (var name in new[] { "TramStartButton", "TramEndButton" })
        {
            var at = context.Map.Marker(name);
            if (at != null) buttons.Add(StationButton(context, at, platform, m));
        }
        platform.buttons = buttons.ToArray();
    }

    /// <summary>The deck, its railings, its own button and volume, and the ride zone; returns the deck's button.</summary>
    private static SceneObject Shapes(Transform t, EscapeMaterials m, MovingPlatform platform)
    {
        var half = DeckSize * 0.5f;
        Solid("Deck", m.Deck, Vector3.Zero, DeckSize, t);
        Look("DeckStripe", m.Yellow, new Vector3(-half.X + 0.15f, half.Y + 0.01f, 0), new Vector3(0.3f, 0.02f, DeckSize.Z), t);
        const float rail = 1.1f;
        Solid("RailNorth", m.Steel, new Vector3(0, half.Y + rail * 0.5f, half.Z - 0.05f), new Vector3(DeckSize.X, rail, 0.1f), t);
        Solid("RailSouth", m.Steel, new Vector3(0, half.Y + rail * 0.5f, -half.Z + 0.05f), new Vector3(DeckSize.X, rail, 0.1f), t);
        Solid("RailEast", m.Steel, new Vector3(half.X - 0.05f, half.Y + rail * 0.5f, 0), new Vector3(0.1f, rail, DeckSize.Z), t);
        Solid("ButtonPost", m.Dark, new Vector3(half.X - 0.6f, half.Y + 0.55f, half.Z - 0.6f), new Vector3(0.4f, 1.1f, 0.4f), t);
        var button = Look("PlatformButton", m.Red, new Vector3(half.X - 0.6f, half.Y + 1.15f, half.Z - 0.6f), new Vector3(0.3f, 0.1f, 0.3f), t);
        // The volume stops at the post, well inside the railings: someone outside them must not send the deck away.
        var volume = Volume("PlatformButtonVolume", new Vector3(half.X - 1.45f, half.Y + 1f, half.Z - 1.45f), new Vector3(1.9f, 2f, 1.9f), t);
        volume.AddComponent(new MovingPlatformButton { movingPlatform = platform });
        Volume(RideZoneName, new Vector3(0, half.Y + 1f, 0), new Vector3(DeckSize.X - 0.2f, 2f, DeckSize.Z - 0.2f), t)
            .AddComponent(new Rotfall.Game.Level.Riding.RideZone());
        return button;
    }

    private static SceneObject StationButton(LevelObjectContext context, Transform at, MovingPlatform platform, EscapeMaterials m)
    {
        var root = context.Place(Root(at.SceneObject.Name, at.Position), at);
        var button = Look("Button", m.Red, new Vector3(0, -0.05f, 0), new Vector3(0.3f, 0.1f, 0.3f), root.Transform);
        var volume = Volume("ButtonVolume", new Vector3(0, -0.4f, 0), new Vector3(3f, 2.4f, 3f), root.Transform);
        volume.AddComponent(new MovingPlatformButton { movingPlatform = platform });
        return button;
    }
}
