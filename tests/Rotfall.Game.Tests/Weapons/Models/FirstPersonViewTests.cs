/*
 * Tests the first-person weapon views: the clips they play, their reload sounds and where spent
 * cases appear. ViewOf builds one view under a bare camera object, activates it and steps once,
 * then hands back the runtime, which the test must dispose, and the FPSWeapon component. Tests
 * call the animation methods directly and step the runtime to let time pass, at 60 steps a second.
 * Sounds are judged by the SoundsPlayed counter.
 */
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

public class FirstPersonViewTests
{
    /// <summary>
    /// With claws set, the weapon name is not used: the zombie's view is built from its look alone.
    /// </summary>
    private static (EnteredRuntime Rt, FPSWeapon View) ViewOf(string weapon, bool claws = false)
    {
        var rt = TestRuntimes.CreateEntered();
        SoundRecipes.Register(rt.Runtime);
        var camera = new SceneObject("Camera");
        var view = claws ? FirstPersonWeapons.BuildClaws(CharacterLooks.ZombieBoss, camera.Transform)
            : FirstPersonWeapons.Build(weapon, CharacterLooks.Human1, camera.Transform)!;
        // Nothing here selects a weapon, so the view has to be switched on by hand before its
        // components can run.
        view.SetActive(true);
        rt.Step();
        return (rt, view.GetComponent<FPSWeapon>()!);
    }

    /// <summary>
    /// Clip names are in lower case and keep the space in "fire grenade"; the Knife's clip is
    /// "stab" and does not follow the weapon's name.
    /// </summary>
    [Theory]
    [InlineData("Glock", "glock_firesingle")]
    [InlineData("AK47", "ak47_fire1")]
    [InlineData("Shotgun", "shotgun_fire1")]
    [InlineData("Fire Grenade", "fire grenade_fire1")]
    [InlineData("Knife", "stab")]
    public void Firing_plays_the_weapons_own_clip_on_both_the_gun_and_the_hands(string weapon, string clip)
    {
        var (rt, view) = ViewOf(weapon);
        using (rt)
        {
            view.FireAnimation();
            Assert.True(view.animationGun!.IsPlaying(clip), "gun plays " + clip);
            Assert.True(view.animationHands!.IsPlaying(clip), "hands play " + clip);
        }
    }

    /// <summary>
    /// Borrows the weapon list of ArmoryModelTests, so a weapon added there is covered here too.
    /// The ejects flag has no use in this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArmoryModelTests.Weapons), MemberType = typeof(ArmoryModelTests))]
    public void Every_view_has_each_clip_it_is_asked_for_and_warns_about_none(string weapon, bool _)
    {
        var (rt, view) = ViewOf(weapon);
        using (rt)
        {
            // Counted after the build, so only warnings raised by the four animation calls matter.
            var warnings = rt.Runtime.Log.Count(LogLevel.Warning);
            view.DrawAnimation();
            rt.Step(30);
            view.FireAnimation();
            rt.Step(30);
            view.ReloadAnimation();
            // 200 steps are about 3.3 s, which is longer than the shotgun's last reload sound at
            // 2.7 s.
            rt.Step(200);
            view.IdleAnimation();
            rt.Step(10);
            Assert.Equal(warnings, rt.Runtime.Log.Count(LogLevel.Warning));
            Assert.Equal(0, rt.Runtime.ExceptionCount);
        }
    }

    [Theory]
    [InlineData("Shotgun", 5)]
    [InlineData("AK47", 1)]
    [InlineData("Knife", 0)]
    public void Reloading_plays_the_shotgun_sequence_one_sound_for_the_others_and_nothing_for_the_knife(string weapon, int sounds)
    {
        var (rt, view) = ViewOf(weapon);
        using (rt)
        {
            view.ReloadAnimation();
            rt.Step(60 * 3);
            Assert.Equal(sounds, view.SoundsPlayed);
            // A null Current shows that the knife's hands did not start a clip at all, beyond
            // making no sound.
            if (weapon == "Knife") Assert.Null(view.animationHands!.Current);
        }
    }

    [Fact]
    public void The_shotgun_reload_sounds_follow_their_timetable()
    {
        var (rt, view) = ViewOf("Shotgun");
        using (rt)
        {
            view.ReloadAnimation();
            var heard = new List<(float At, int Count)>();
            for (var i = 0; i < 60 * 3; i++)
            {
                rt.Step();
                // Adds an entry only when the counter has changed, so the list holds the moment of
                // each new sound. Two sounds within one step would skip a count and fail the check
                // below.
                if (heard.Count == 0 || heard[^1].Count != view.SoundsPlayed) heard.Add((i / 60f, view.SoundsPlayed));
            }
            // Played at 0, 0.9, 1.5, 2.1 and 2.7 s (each seen within a frame of its time).
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, heard.Select(h => h.Count));
            // The first entry is the sound at 0 s and has no place in the timetable, so it is
            // skipped.
            var times = heard.Skip(1).Select(h => h.At).ToArray();
            // The time is i / 60 while i + 1 steps have run, so it reads one frame early: a sound
            // heard on step 54, at 0.9 s, is noted as 53 / 60 = 0.883. That is why the range
            // reaches further down than up.
            Assert.All(times.Zip(new[] { 0.9f, 1.5f, 2.1f, 2.7f }), p => Assert.InRange(p.First, p.Second - 0.04f, p.Second + 0.02f));
        }
    }

    [Fact]
    public void The_zombies_claws_are_its_knife_view_and_swipe()
    {
        var (rt, view) = ViewOf("Knife", claws: true);
        using (rt)
        {
            Assert.Equal("Knife", view.Name);
            Assert.NotNull(FindObject.Find(view.SceneObject, "Claw0"));
            view.FireAnimation();
            Assert.True(view.animationHands!.IsPlaying("stab"));
        }
    }

    [Fact]
    public void A_view_without_effect_points_falls_back_to_its_own_position()
    {
        var (rt, view) = ViewOf("RPG");
        using (rt)
        {
            var eye = view.Transform.Parent!.SceneObject;
            EffectTemplates.Register(rt.Runtime);
            // The effect templates are registered before this, so that BulletCase has something to
            // spawn.
            FirstPersonWeapons.AddEffects(eye);
            rt.Step();
            // The launcher has no port: the case comes out at the view itself instead of failing.
            view.BulletCase();
            var spawned = eye.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name.StartsWith("BulletCaseEffect"));
            // No step runs between the call and this check, so the case has had no time to move.
            Assert.Equal(view.Transform.Position, spawned.Transform.Position);
        }
    }
}
