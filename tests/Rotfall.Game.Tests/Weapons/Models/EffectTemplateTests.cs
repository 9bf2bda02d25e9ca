/*
 * Instantiates the projectile and effect templates by name and checks how they are put together
 * and how long they live. Armory supplies an entered runtime with sounds and weapon content
 * registered, which each test disposes. Projectiles must have a Rocket component tied to their
 * model and explosion, and the rocket's smoke must outlast the blast. Effects are stepped for five
 * seconds to prove that they clean themselves up.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Weapons.Models;

public class EffectTemplateTests
{
    /// <summary>
    /// Registers the templates that the tests instantiate by name; the caller disposes the runtime.
    /// </summary>
    private static EnteredRuntime Armory()
    {
        var rt = TestRuntimes.CreateEntered();
        SoundRecipes.Register(rt.Runtime);
        Game.Content.Weapons.WeaponContent.Register(rt.Runtime);
        return rt;
    }

    public static TheoryData<string, string, bool> Projectiles => new()
    {
        // template, explosion template, leaves a smoke trail
        { TemplateNames.Rocket, Rotfall.Game.Content.Weapons.WeaponEffects.Explosion, true },
        { TemplateNames.GrenadeLauncherAmmo, Rotfall.Game.Content.Weapons.WeaponEffects.Explosion, false },
        { TemplateNames.FireGrenade, EffectTemplates.FireExplosion, false },
        { TemplateNames.FreezeGrenade, EffectTemplates.FrostExplosion, false },
    };

    [Theory]
    [MemberData(nameof(Projectiles))]
    public void Each_projectile_keeps_its_flight_rules_and_wears_the_armourys_model_and_explosion(string template, string explosion, bool trail)
    {
        using var rt = Armory();
        var p = rt.Runtime.Templates.Instantiate(template, new Vector3(0, 50, 0), Quaternion.Identity)!;
        var rocket = p.GetComponent<Rocket>();
        Assert.NotNull(rocket);
        Assert.Equal(explosion, rocket!.explosion_particle?.Name);
        var model = p.Transform.Find("Model")!.SceneObject;
        // The Rocket component must point at this very Model child, not at another object of the
        // same name.
        Assert.Same(model, rocket.rocket);
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.StartsWith("Weapon", r.SharedMaterial!.Name));
        Assert.Equal(trail, p.Transform.Find("SmokeTrail") != null);
    }

    [Fact]
    public void The_rocket_trail_stops_when_it_goes_off_and_its_smoke_plays_out()
    {
        using var rt = Armory();
        var p = rt.Runtime.Templates.Instantiate(TemplateNames.Rocket, new Vector3(0, 50, 0), Quaternion.Identity)!;
        // The smoke check below shows that the rocket is still in flight after 20 steps, so the
        // blast comes from the call to Explode.
        p.GetComponent<Rocket>()!.life_time = 0f;
        rt.Step(20);
        var smoke = p.Transform.Find("SmokeTrail")!.SceneObject.GetComponents<ParticleSystem>()[0];
        Assert.True(smoke.IsEmitting);
        Assert.True(smoke.ParticleCount > 0);

        p.GetComponent<Rocket>()!.Explode();
        rt.Step(2);
        // Only emission ends. The trail object and its living particles must remain, so destroying
        // the projectile at once would break this.
        Assert.False(smoke.IsEmitting);
        Assert.True(smoke.ParticleCount > 0, "the smoke already in the air stays a while");
        // Compares the start of the name, so a suffix on the spawned instance does no harm.
        Assert.Contains(RenderWorld.Of(rt.Runtime).ActiveParticleSystems, s => s.SceneObject.Name.StartsWith(Rotfall.Game.Content.Weapons.WeaponEffects.Explosion));
    }

    public static TheoryData<string> Effects => new()
    {
        TemplateNames.MuzzleFlash, TemplateNames.BulletCase, TemplateNames.HitSparks, TemplateNames.BloodSplash,
        Rotfall.Game.Content.Weapons.WeaponEffects.Explosion, EffectTemplates.FireExplosion, EffectTemplates.FrostExplosion,
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_removes_itself(string template)
    {
        using var rt = Armory();
        var effect = rt.Runtime.Templates.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity)!;
        rt.Step();
        // Uses == instead of Assert.Null because the comparison has to notice a destroyed object:
        // the variable is never reassigned, yet it must equal null further down.
        Assert.False(effect == null);
        // 300 steps at 60 a second make the 5 s named in the message.
        rt.Step(60 * 5);
        Assert.True(effect == null, template + " is still there after 5 s");
        Assert.Equal(0, rt.Runtime.ExceptionCount);
    }
}
