/*
 * Plays a whole car ride by script and compares two status snapshots, one taken during the ride
 * and one after it. The test steps the rig in small batches while the driver works, because the
 * occupied state exists only between the two action steps and is gone once the script has
 * finished. The second snapshot then shows what leaving the car resets.
 */
using System.Text.Json.Nodes;
using Rotfall.Automation;
using Rotfall.Game;
using Rotfall.Launch;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>A car from the spawn menu entered, driven and left by the automation, as the status file shows it.</summary>
public sealed class VehicleStepsTests : IDisposable
{
    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static JsonObject Status(NetTestClient c) => StatusLine.Of(c);

    [Fact]
    public void A_player_enters_a_spawned_car_drives_it_and_gets_out_and_the_status_follows()
    {
        var ann = _rig.AddClient("ann", GameContent.Register, connect: false);
        ann.Client.Settings.Host = "127.0.0.1";
        ann.Client.Settings.Port = _rig.Relay.Port;
        // The same action step is used twice: next to the car it gets in, and after the
        // three-second hold of Forward it gets out.
        var driver = AutomationDriver.Attach(ann.Runtime,
            "consent:yes;nickname:Ann;connect;create:Drive:Zombie Escape;spawn:Car;goto:Car;action;wait:1;hold:Forward:3;action;wait:1", out var error, _ => { })!;
        Assert.Null(error);

        JsonObject? driving = null;
        // Polls every 10 frames, up to 7200 frames in all, and stops early when the script
        // finishes or fails.
        for (var frame = 0; frame < 60 * 120 && !driver.Finished; frame += 10)
        {
            _rig.Step(10);
            var s = Status(ann);
            // Keeps the first status that names a vehicle. A JSON null reads as C# null, so it
            // does not match JsonValue and polling goes on.
            if (driving == null && s["myVehicle"] is JsonValue) driving = s;
        }
        Assert.True(driver.Finished && driver.Failure == null, driver.Failure ?? "the script did not finish");

        Assert.NotNull(driving);
        // While the player sits in the car, the status has no character under "me"; it returns
        // after getting out.
        Assert.Null(driving!["me"]);
        Assert.Equal("Car(Clone)", (string?)driving["myVehicle"]);
        // Single also fails on a second "Car(Clone)", so the script must spawn exactly one.
        var car = driving["vehicles"]!.AsArray().Single(v => (string?)v!["object"] == "Car(Clone)")!;
        Assert.Equal(("Car", "Player", true, "Ann", "Ann", 200.0),
            ((string?)car["kind"], (string?)car["tag"], (bool)car["occupied"]!, (string?)car["driver"], (string?)car["owner"], (double)car["health"]!));
        // The level's own four cars and helicopter stand free on their markers.
        Assert.Equal(5, driving["vehicles"]!.AsArray().Count(v => !(bool)v!["occupied"]!));

        _rig.Step(60);
        var after = Status(ann);
        Assert.NotNull(after["me"]);
        Assert.Null(after["myVehicle"]);
        // Getting out turns the tag from Player back to Prop and clears both driver and owner,
        // although Ann spawned the car.
        var left = after["vehicles"]!.AsArray().Single(v => (string?)v!["object"] == "Car(Clone)")!;
        Assert.Equal(("Prop", false, (string?)null, (string?)null), ((string?)left["tag"], (bool)left["occupied"]!, (string?)left["driver"], (string?)left["owner"]));
    }
}
