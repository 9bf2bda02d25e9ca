using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Characters;

/// <summary>
/// Ready-made controllers for the box characters, over the parameter names the game's characters use.
/// Humans and zombies: floats "bSpeed" (0 idle, 0.5 walk, 1 run), bools "crouching", "aiming", "attack",
/// "knife_Attack", "zombie_Attack", "reload", "throw", "climbing", "death", trigger "Damaged", and a state "Jump"
/// to play. Layers: 0 Base, 1 Aim, 2 Attack, 3 Reload, 4 Hit, 5 Throw. Creatures: bools "Moving", "Running",
/// "attack", "death".
/// </summary>
public static class CharacterAnimations
{
    public static AnimatorController Human() => Build("Human", zombie: false);

    /// <summary>The controller a look plays by default: the zombie one for zombie looks.</summary>
    public static AnimatorController For(CharacterLook look) => look.Ragged ? Zombie() : Human();

    /// <summary>A box character of that look, with the look's default controller unless it is a still body.</summary>
    public static SceneObject Build(string name, CharacterLook look, bool withAnimator = true) =>
        CharacterBuilder.Build(name, look, controller: withAnimator ? For(look) : null);

    public static AnimatorController Zombie() => Build("Zombie", zombie: true);

    private static AnimatorController Build(string name, bool zombie)
    {
        var c = new AnimatorController(name);

        var baseLayer = c.AddLayer("Base");
        var locomotion = baseLayer.AddState("Locomotion", zombie
            ? new BlendMotion("ZombieLocomotion", "bSpeed", (0f, CharacterMotions.ZombieIdle()),
                (0.5f, CharacterMotions.ZombieWalk()), (1f, CharacterMotions.ZombieRun()))
            : new BlendMotion("Locomotion", "bSpeed", (0f, CharacterMotions.Idle()), (0.5f, CharacterMotions.Walk()),
                (1f, CharacterMotions.Run())));
        var crouch = baseLayer.AddState("Crouch", new BlendMotion("CrouchLocomotion", "bSpeed",
            (0f, CharacterMotions.CrouchIdle()), (0.5f, CharacterMotions.CrouchWalk())));
        var jump = baseLayer.AddState("Jump", CharacterMotions.Jump());
        var climb = baseLayer.AddState("Climb", CharacterMotions.Climb());
        var death = baseLayer.AddState("Death", CharacterMotions.DeathFall());
        locomotion.AddTransition(crouch).If("crouching").Over(0.2f);
        crouch.AddTransition(locomotion).IfNot("crouching").Over(0.2f);
        jump.AddTransition(locomotion).AfterExitTime().Over(0.2f);
        baseLayer.AddAnyStateTransition(death).If("death").Over(0.1f);
        death.AddTransition(locomotion).IfNot("death").Over(0.25f);
        baseLayer.AddAnyStateTransition(climb).If("climbing").IfNot("death").Over(0.2f);
        climb.AddTransition(locomotion).IfNot("climbing").Over(0.2f);

        UpperLayer(c, "Aim", "Aim", CharacterMotions.Aim(), "aiming");

        var attack = c.AddLayer("Attack", BoneMask.UpperBody);
        var attackEmpty = attack.AddState("Empty");
        var fire = attack.AddState("Fire", CharacterMotions.Fire());
        var knife = attack.AddState("Knife", CharacterMotions.KnifeStab());
        var bite = attack.AddState("ZombieAttack", CharacterMotions.ZombieAttack());
        attackEmpty.AddTransition(knife).If("knife_Attack").IfNot("death").Over(0.05f);
        attackEmpty.AddTransition(bite).If("zombie_Attack").IfNot("death").Over(0.05f);
        attackEmpty.AddTransition(fire).If("attack").IfNot("death").Over(0.05f);
        fire.AddTransition(attackEmpty).IfNot("attack").Over(0.1f);
        // Held attacks repeat: each stab or swing plays to its end, then starts again while the flag is up.
        knife.AddTransition(attackEmpty).IfNot("knife_Attack").Over(0.15f);
        knife.AddTransition(knife).If("knife_Attack").AfterExitTime().Over(0.05f);
        bite.AddTransition(attackEmpty).IfNot("zombie_Attack").Over(0.15f);
        bite.AddTransition(bite).If("zombie_Attack").AfterExitTime().Over(0.05f);
        attack.AddAnyStateTransition(attackEmpty).If("death").Over(0.1f);

        UpperLayer(c, "Reload", "Reload", CharacterMotions.Reload(), "reload");

        var hit = c.AddLayer("Hit", BoneMask.UpperBody, blending: LayerBlending.Additive);
        var hitEmpty = hit.AddState("Empty");
        var flinch = hit.AddState("Hit", CharacterMotions.Hit());
        hit.AddAnyStateTransition(flinch).If("Damaged").Over(0.05f).CanTransitionToSelf = true;
        flinch.AddTransition(hitEmpty).AfterExitTime().Over(0.1f);

        UpperLayer(c, "Throw", "Throw", CharacterMotions.Throw(), "throw");
        return c;
    }

    // An upper-body layer that shows one motion while a bool is up (and never on a dead body).
    private static AnimatorLayer UpperLayer(AnimatorController c, string layerName, string stateName, Motion motion, string flag)
    {
        var layer = c.AddLayer(layerName, BoneMask.UpperBody);
        var empty = layer.AddState("Empty");
        var state = layer.AddState(stateName, motion);
        empty.AddTransition(state).If(flag).IfNot("death").Over(0.2f);
        state.AddTransition(empty).IfNot(flag).Over(0.2f);
        layer.AddAnyStateTransition(empty).If("death").Over(0.1f);
        return layer;
    }

    /// <summary>Creatures: idle, walk and run by "Moving"/"Running", an attack layer on "attack", and "death".</summary>
    public static AnimatorController Creature()
    {
        var c = new AnimatorController("Creature");
        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", CharacterMotions.ZombieIdle());
        var walk = b.AddState("Walk", CharacterMotions.ZombieWalk());
        var run = b.AddState("Run", CharacterMotions.ZombieRun());
        var death = b.AddState("Death", CharacterMotions.DeathFall());
        idle.AddTransition(run).If("Running").Over(0.15f);
        idle.AddTransition(walk).If("Moving").Over(0.2f);
        walk.AddTransition(run).If("Running").Over(0.15f);
        walk.AddTransition(idle).IfNot("Moving").Over(0.2f);
        run.AddTransition(walk).IfNot("Running").If("Moving").Over(0.2f);
        run.AddTransition(idle).IfNot("Moving").IfNot("Running").Over(0.2f);
        b.AddAnyStateTransition(death).If("death").Over(0.1f);

        var a = c.AddLayer("Attack", BoneMask.UpperBody);
        var empty = a.AddState("Empty");
        var swing = a.AddState("Attack", CharacterMotions.ZombieAttack());
        empty.AddTransition(swing).If("attack").IfNot("death").Over(0.05f);
        swing.AddTransition(empty).IfNot("attack").Over(0.15f);
        swing.AddTransition(swing).If("attack").AfterExitTime().Over(0.05f);
        a.AddAnyStateTransition(empty).If("death").Over(0.1f);
        return c;
    }
}
