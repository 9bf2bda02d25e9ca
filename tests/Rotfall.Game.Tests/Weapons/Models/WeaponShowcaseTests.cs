/*
 * Runs the weapon showcase scene without a display and records each title it shows, to prove the
 * order of the whole programme. The runtime is loaded and stepped once before it is entered to
 * look up the WeaponShowcase object.
 */
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Weapons;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

public class WeaponShowcaseTests
{
    [Fact]
    public void The_showcase_runs_its_whole_programme_headless_in_order()
    {
        using var rt = TestRuntimes.Create();
        SoundRecipes.Register(rt);
        WeaponContent.Register(rt);
        rt.Scenes.Load(WeaponShowcaseScene.SceneName);
        rt.Step(1f / 30f);
        var seen = new List<string>();
        using (rt.Enter())
        {
            var show = SceneObject.FindObjectOfType<WeaponShowcase>()!;
            // 1020 steps of 1/30 s give the programme 34 s to reach its last item.
            for (var i = 0; i < 30 * 34; i++)
            {
                rt.Step(1f / 30f);
                // Only changes are noted, so an item shown twice in a row counts once, but a
                // return to an earlier one would fail the comparison.
                if (seen.Count == 0 || seen[^1] != show.Showing) seen.Add(show.Showing);
            }
        }
        Assert.Equal(ArmoryModels.Names.Concat(new[] { "zombie claws", "third person", "rocket", "explosion" }), seen);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
