/*
 * Steps lamps, bulbs, spinners and a sign on a virtual clock and compares them with values worked
 * out from their rates. LitObject puts one light effect beside a Light and returns both the
 * runtime and the light, and the caller must dispose the runtime. Frame counts turn directly into
 * seconds, so changing a step count or frame time moves a test past the phase it means to observe.
 */
using System.Numerics;
using Rotfall.Game.Level.Decor;
using Rotfall.Game.Level.Lights;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level.Climb;

public sealed class LightAndDecorTests
{
    /// <summary>
    /// The light is added before the effect, so it is already on the object when the effect
    /// arrives.
    /// </summary>
    private static (EnteredRuntime Rt, Light Light) LitObject(Component effect, float intensity = 1f)
    {
        var rt = TestRuntimes.CreateEntered();
        var obj = new SceneObject(rt.Runtime, "Lamp");
        var light = obj.AddComponent(new Light { Intensity = intensity });
        obj.AddComponent(effect);
        return (rt, light);
    }

    [Fact]
    public void APulseSwingsBetweenItsBoundsUntilItsEndThenFadesFromTheEndIntensity()
    {
        var lighting = new Lighting { flashingFlg = true, minLight = 0.2f, maxLight = 1.2f, lighting = 2f, flashingOff = 3f, flashingOffPower = 0.5f, flashingOffIntensity = 0.8f };
        var (rt, light) = LitObject(lighting, 0.5f);
        using (rt)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            // 170 frames are 2.83 s, just short of the 3 s at which the pulse ends; the 20 frames
            // stepped later bring the clock to 3.17 s.
            for (var i = 0; i < 170; i++)
            {
                rt.Step();
                lo = MathF.Min(lo, light.Intensity);
                hi = MathF.Max(hi, light.Intensity);
            }
            // Each bound overshot by at most one frame's step.
            var frame = 2f / 60f;
            // At 2 per second a frame changes the intensity by about 0.033, so the low point must
            // lie between 0.167 and 0.21. The second limit matters as much as the first: it proves
            // the pulse really reached its bound.
            Assert.InRange(lo, 0.2f - frame - 1e-4f, 0.2f + 0.01f);
            Assert.InRange(hi, 1.2f - 0.01f, 1.2f + frame + 1e-4f);

            rt.Step(20);
            Assert.False(lighting.flashingFlg);
            // When the pulse ends, the rate field itself is overwritten with flashingOffPower.
            Assert.Equal(0.5f, lighting.lighting);
            var before = light.Intensity;
            rt.Step(30);
            // 30 frames are 0.5 s, and at 0.5 per second the light loses 0.25.
            Assert.Equal(before - 0.5f * 0.5f, light.Intensity, 2);
        }
    }

    [Theory]
    [InlineData(false, -1f)] // a fade that never ends
    [InlineData(true, -0.5f)] // a pulse whose lower bound is under zero
    public void TheIntensityNeverGoesBelowZero(bool pulse, float minLight)
    {
        // At 3 per second the fade from 0.5 is out after about 10 frames, so nearly all of the 240
        // frames test what happens at zero.
        var (rt, light) = LitObject(new Lighting { flashingFlg = pulse, minLight = minLight, maxLight = 0.6f, lighting = 3f }, 0.5f);
        using (rt)
        {
            var lowest = float.MaxValue;
            var rose = false;
            var last = light.Intensity;
            for (var i = 0; i < 240; i++)
            {
                rt.Step();
                lowest = MathF.Min(lowest, light.Intensity);
                // Counts a rise only from exactly zero, so a pulse climbing from 0.5 to 0.6 at the
                // start does not set it.
                rose |= light.Intensity > last + 1e-5f && last == 0f;
                last = light.Intensity;
            }
            Assert.True(lowest >= 0f, $"went down to {lowest}");
            // The pulse turns at zero and comes back; the fade stays out.
            Assert.Equal(pulse, rose);
        }
    }

    [Fact]
    public void TheStartBlackoutHoldsTheFadeAndAHoldPausesIt()
    {
        // On the clock: dark until 0.5 s, fading at 0.5 per second from then, held from 1 s to 2
        // s, fading again after. The samples below fall at 0.25, 0.75, 1.25, 1.75 and 2.75 s.
        var lighting = new Lighting { flashFlg = true, flashTimer = 0.5f, lighting = 0.5f, keepOnTime = 1f, keepTime = 1f };
        var (rt, light) = LitObject(lighting, 1f);
        using (rt)
        {
            rt.Step(15);
            Assert.False(light.Enabled);
            // The intensity is untouched while the light is off, so the blackout delays the fade
            // and does not hide part of it.
            Assert.Equal(1f, light.Intensity);
            rt.Step(30);
            Assert.True(light.Enabled);
            rt.Step(30); // into the hold
            var held = light.Intensity;
            rt.Step(30);
            Assert.Equal(held, light.Intensity, 3);
            rt.Step(60);
            Assert.True(light.Intensity < held - 0.1f);
        }
    }

    [Fact]
    public void ABulbToggles5625MillisecondsApartAndALateOneAtOnce()
    {
        var (rt, light) = LitObject(new Lightbulb());
        using (rt)
        {
            var toggles = new List<int>();
            var was = light.Enabled;
            for (var i = 0; i < 120; i++)
            {
                rt.Step(1, 1f / 100f);
                if (light.Enabled != was) toggles.Add(i);
                was = light.Enabled;
            }
            Assert.True(toggles.Count >= 2);
            // With 10 ms frames 0.5625 s is 56.25 frames, so the gap comes out at 56 or 57; the
            // range leaves one more on each side.
            Assert.InRange(toggles[1] - toggles[0], 55, 58);

            // Activated after the first 0.5625 s, a bulb toggles on its first frame.
            var late = new SceneObject(rt.Runtime, "Late");
            var lateLight = late.AddComponent(new Light());
            late.AddComponent(new Lightbulb { kight = lateLight });
            rt.Step();
            Assert.False(lateLight.Enabled);
        }
    }

    [Fact]
    public void SpinnersTurnAtTheirRatesAndASignFacesTheMovingCameraMirroredOnce()
    {
        using var rt = TestRuntimes.CreateEntered();
        SceneObject Spinner(Component c)
        {
            var o = new SceneObject(rt.Runtime, c.GetType().Name);
            o.AddComponent(c);
            return o;
        }
        var perFrame = Spinner(new Rotate { speed = new Vector3(0, 90, 0) });
        var radar = Spinner(new RotateVisual { speed = 40f });
        var icon = Spinner(new RotateIcon());
        var slow = Spinner(new Rotate1());
        var cameraObj = new SceneObject(rt.Runtime, "Cam") { Tag = RenderWorld.MainCameraTag };
        cameraObj.AddComponent(new Camera());
        cameraObj.Transform.Position = new Vector3(10, 2, 0);
        var sign = Spinner(new LookAtCamera());
        rt.Step(1, 1f / 30f);

        // Rotate turns per frame: 90 degrees a frame, whatever the frame time.
        rt.Step(1, 1f / 30f);
        // Two frames of 90 degrees make a half turn; a rate per second would have given 6 degrees
        // by now.
        Assert.Equal(180f, Angle(perFrame.Transform.Rotation), 1);
        // Brings the total to 30 frames of 1/30 s, one second, so the angles below read directly
        // as degrees per second.
        rt.Step(28, 1f / 30f);
        Assert.Equal(40f, RotationUtil.ToEuler(radar.Transform.Rotation).Y, 0);
        Assert.Equal(-50f, Wrapped(RotationUtil.ToEuler(icon.Transform.Rotation).Z), 0);
        Assert.Equal(3f, RotationUtil.ToEuler(slow.Transform.Rotation).Z, 0);

        // Thirty is an even number of frames, so a mirror applied again on each frame would be
        // back at +1 here.
        Assert.Equal(new Vector3(-1, 1, 1), sign.Transform.LocalScale);
        // The camera is 10 m out and 2 m up, so a sign tilted exactly towards it gives 10 / 10.2 =
        // 0.981; the limit allows for that tilt.
        Assert.True(Vector3.Dot(sign.Transform.Forward, Vector3.UnitX) > 0.98f);
        cameraObj.Transform.Position = new Vector3(0, 2, -10);
        rt.Step();
        Assert.True(Vector3.Dot(sign.Transform.Forward, -Vector3.UnitZ) > 0.98f);
        Assert.Equal(new Vector3(-1, 1, 1), sign.Transform.LocalScale);
    }

    /// <summary>
    /// The turn from the identity, from 0 to 180 degrees without a sign. Abs makes q and -q, the
    /// same rotation, give one angle, and the clamp keeps Acos from returning NaN when rounding
    /// puts W above 1.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Turns 310 into -50, so that a backward turn can be compared with a negative angle.
    /// </summary>
    private static float Wrapped(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
