using Rotfall.Game.Content.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Content.Vehicles;

/// <summary>The vehicles' templates (network-instantiated by name, e.g. from the spawn menu), their sounds and their level placements.</summary>
public static class VehicleTemplates
{
    /// <summary>Paints of the level's cars, one per "VehicleSpot" in turn.</summary>
    private static readonly Color[] Paints =
    {
        new(0.72f, 0.12f, 0.1f), new(0.12f, 0.3f, 0.62f), new(0.85f, 0.68f, 0.12f), new(0.82f, 0.84f, 0.86f),
    };

    public static void Register(Runtime runtime)
    {
        VehicleSounds.Register(runtime);
        runtime.Templates.Register(VehicleNames.Car, CarTemplate.Build);
        runtime.Templates.Register(VehicleNames.Helicopter, HelicopterTemplate.Build);
        NetworkClient.Of(runtime).RegisterNetworkTemplate(VehicleNames.Car, VehicleNames.Helicopter);
    }

    /// <summary>The level's cars on the "VehicleSpot" markers and its helicopter on "HeliSpot", with scene views.</summary>
    public static void RegisterPlacements(LevelObjectBuilders builders)
    {
        builders.Register(VehicleNames.VehicleSpot, PlaceCars);
        builders.Register(VehicleNames.HeliSpot, PlaceHelicopter);
    }

    private static void PlaceCars(LevelObjectContext context)
    {
        for (var i = 0; i < context.Markers.Count; i++)
        {
            var car = context.Place(CarTemplate.Build(Paints[i % Paints.Length]), context.Markers[i]);
            car.Name = VehicleNames.Car + " " + (i + 1);
        }
    }

    private static void PlaceHelicopter(LevelObjectContext context)
    {
        foreach (var marker in context.Markers) context.Place(HelicopterTemplate.Build(), marker);
    }
}
