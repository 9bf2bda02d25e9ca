/*
 * These tests pin the car's rules for gears, engine pitch, streamed health and damage by calling
 * the component directly, with no driver and no second client. The Car helper builds a car from
 * its template in a fresh match world and steps it twice, after which each test sets fields by
 * hand and calls one method. GearsUsable is checked on bare arrays, and a later test shows
 * MotorPitch respecting the same rule on a live car.
 */
using System.Numerics;
using Rotfall.Game.Content.Vehicles;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Vehicles;

public sealed class CarRulesTests
{
    public static TheoryData<float[]?, bool> Gears => new()
    {
        { new[] { 15f, 35f, 60f, 90f, 120f, 150f }, true },
        { new[] { 10f, 20f }, true },
        { null, false },
        { Array.Empty<float>(), false },
        { new[] { 15f }, false },
        { new[] { 15f, 15f, 60f }, false },  // a zero-wide band would divide by zero
        { new[] { 60f, 35f }, false },
        { new[] { 15f, float.NaN }, false },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void The_gear_pitch_loop_needs_two_or_more_strictly_ascending_ratios(float[]? ratios, bool usable) =>
        Assert.Equal(usable, CarControlCS.GearsUsable(ratios));

    /// <summary>
    /// The templates must be registered before Load can find the car. Passing null for gears keeps
    /// the template's own ratios, and a given array replaces them before the first step.
    /// </summary>
    private static CarControlCS Car(MatchWorld w, float[]? gears = null)
    {
        VehicleTemplates.Register(w.Runtime);
        var car = w.Runtime.Templates.Load(VehicleNames.Car)!.Instantiate(new Vector3(0, 0.8f, 20f), Quaternion.Identity).GetComponent<CarControlCS>()!;
        if (gears != null) car.GearRatio = gears;
        w.Step(2);
        return car;
    }

    [Theory]
    [InlineData(10f, 1f)]                  // below the first gear nothing changes the pitch
    [InlineData(25f, 25f / 35f + 0.3f)]    // first band: from 0 up to the second ratio, plus 0.3 a gear
    [InlineData(200f, 3f)]                 // past the top it is held at the source's limit
    public void The_engine_pitch_follows_the_speed_through_the_gears(float mph, float expected)
    {
        using var w = new MatchWorld();
        var car = Car(w);
        // Starting at pitch 1 makes the 10 mph case meaningful, because the expected 1 is then the
        // untouched value. Gear 0 selects the first band, where 25 mph gives 25 / 35 + 0.3, about
        // 1.014.
        car.engineSound!.Pitch = 1f;
        car.gear = 0;
        car.currentSpeed = mph;
        car.MotorPitch();
        Assert.Equal(expected, car.engineSound.Pitch, 3);
    }

    [Fact]
    public void Unusable_gears_leave_the_pitch_alone_instead_of_dividing_by_nothing()
    {
        using var w = new MatchWorld();
        var car = Car(w, new[] { 15f, 15f, 15f });
        car.engineSound!.Pitch = 1f;
        car.currentSpeed = 40f;
        car.MotorPitch();
        Assert.Equal(1f, car.engineSound.Pitch);
        Assert.Contains(w.Runtime.Log.Recent, l => l.Contains("gear ratios", StringComparison.Ordinal));
    }

    [Fact]
    public void Health_from_the_stream_is_taken_only_as_a_finite_number_in_range()
    {
        using var w = new MatchWorld();
        var car = Car(w);
        // One car takes all the values in turn, so their order matters: NaN and the string must
        // leave the 150 set by the first entry. After that 1e9 is clamped to 200 and -5 to 0.
        foreach (var (value, expected) in new (object? Value, float Expected)[] { (150f, 150f), (float.NaN, 150f), ("x", 150f), (1e9f, 200f), (-5f, 0f) })
        {
            var stream = NetworkStreamFor(value);
            car.OnNetworkSerialize(stream, default);
            Assert.Equal(expected, car.carHealth);
        }
    }

    [Fact]
    public void A_drivers_own_hits_never_hurt_the_car_and_a_wreck_is_wrecked_once()
    {
        using var w = new MatchWorld();
        var car = Car(w);
        car.ApplyDamage(500f, Network.LocalPlayer.NickName, "MyPlayer1(Clone)", zombieSource: false);
        Assert.Equal(200f, car.carHealth);
        car.ApplyDamage(150f, "Zed", "MyPlayerZombieBoss(Clone)", zombieSource: true);
        Assert.Equal(50f, car.carHealth);
        car.ApplyDamage(float.PositiveInfinity, "Zed", "MyPlayerZombieBoss(Clone)", zombieSource: true);
        Assert.Equal(50f, car.carHealth);
        // Only 50 health is left after 200 - 150 and the ignored infinite hit, so 80 overshoots.
        // Health must stop at 0 rather than -30, and the death flag must be set.
        car.ApplyDamage(80f, "Zed", "MyPlayerZombieBoss(Clone)", zombieSource: true);
        Assert.Equal((0f, true), (car.carHealth, car.death));
    }

    private static NetworkStream NetworkStreamFor(object? value) => Rotfall.TestKit.Net.StreamValues.Reading(value);
}
