using System.Numerics;
using System.Text.Json.Nodes;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Launch;

/// <summary>
/// The status-file fields about vehicles: every car and helicopter in the scene, and the one the local player
/// drives or flies (his character is gone meanwhile, so "me" is null then). Reads state only.
/// </summary>
public static class VehicleStatus
{
    public static void Contribute(JsonObject line)
    {
        line["vehicles"] = Vehicles();
        line["myVehicle"] = VehicleControl.LocalVehicle()?.Name;
    }

    private static JsonArray Vehicles()
    {
        var list = new JsonArray();
        foreach (var v in SceneObject.FindObjectsOfType<VehicleControl>())
        {
            var view = v.NetworkView;
            list.Add(new JsonObject
            {
                ["object"] = v.Name,
                ["kind"] = v is CarControlCS ? "Car" : "Helicopter",
                ["tag"] = v.Tag,
                ["occupied"] = v.IsOccupied,
                ["driver"] = v.IsDriving ? Network.LocalPlayer.NickName : v.IsOccupied ? view?.Owner?.NickName : null,
                ["owner"] = view == null || view.OwnerActorNumber == 0 ? null : view.Owner?.NickName,
                ["health"] = v is CarControlCS car ? Math.Round(car.carHealth, 1) : null,
                ["pos"] = Position(v.Transform.Position),
            });
        }
        return list;
    }

    private static JsonArray Position(Vector3 p) => new(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2));
}
