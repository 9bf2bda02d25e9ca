/*
 * Drives animators by parameters, as the game code does, and reads back state names and times
 * after stepping the runtime. Most tests use the human controller on an object without a body, so
 * layers and transitions are tested apart from any pose. The last builds its own two-state
 * controller to control the exact order of transitions. A parameter change shows in the states
 * only after a step, whereas Play takes effect at once.
 */
using Rotfall.Game.Content.Characters;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Content;

public class CharacterAnimatorTests
{
    private static Animator HumanAnimator(string name = "Character") =>
        new SceneObject(name).AddComponent(new Animator { Controller = CharacterAnimations.Human() });

    [Theory]
    [InlineData(0.15f, 1f / 60f)]
    [InlineData(0.15f, 1f / 20f)]
    [InlineData(0.35f, 1f / 60f)]
    public void Damped_float_approaches_its_target_smoothly_without_overshoot(float damp, float dt)
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        var values = new List<float>();

        // Six damp times, long enough for the value to come within 3% of the target.
        for (var t = 0f; t < damp * 6f; t += dt)
        {
            a.SetFloat("h", 1f, damp, dt);
            values.Add(a.GetFloat("h"));
        }

        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First, "never moves away from the target"));
        Assert.All(values, v => Assert.True(v <= 1f, "never overshoots"));
        // The first step must move the value, but not jump most of the way.
        Assert.InRange(values[0], 0.001f, 0.5f);
        Assert.InRange(values[^1], 0.97f, 1f);
        // About half way after one damp time, whatever the frame rate.
        var atDamp = values[(int)MathF.Round(damp / dt) - 1];
        // The index is the number of steps in one damp time, less one: 0.15 s at 60 frames a
        // second is 9 steps, so index 8; at 20 it is 3 steps, so index 2.
        Assert.InRange(atDamp, 0.45f, 0.8f);
    }

    [Fact]
    public void Damping_with_no_time_sets_the_value_and_a_plain_set_stops_the_motion()
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        a.SetFloat("v", 0.7f, 0f, 1f / 60f);
        Assert.Equal(0.7f, a.GetFloat("v"));

        // Builds up a downward speed inside the damping, which the plain set on the next line has
        // to clear.
        for (var i = 0; i < 5; i++) a.SetFloat("v", 0f, 0.2f, 1f / 60f);
        a.SetFloat("v", 0.3f);
        // The target equals the value, so only speed left over from before could move it off 0.3.
        a.SetFloat("v", 0.3f, 0.2f, 1f / 60f);
        Assert.Equal(0.3f, a.GetFloat("v"), 4);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_tests_it()
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        var hitLayer = a.GetLayerIndex("Hit");
        // Lets the layers enter their default states before the triggers are set.
        e.Step();

        a.SetTrigger("Damaged");
        a.SetTrigger("NobodyListens");
        e.Step();

        Assert.Equal("Hit", a.GetCurrentStateName(hitLayer));
        Assert.False(a.IsTriggerSet("Damaged"));
        Assert.True(a.IsTriggerSet("NobodyListens"), "a trigger no transition tests stays set");
        a.ResetTrigger("NobodyListens");
        Assert.False(a.IsTriggerSet("NobodyListens"));

        // Forty frames are two thirds of a second, enough for the hit to play out and its layer to
        // return to Empty by itself.
        e.Step(40);
        Assert.Equal("Empty", a.GetCurrentStateName(hitLayer));
    }

    [Fact]
    public void Bools_move_layers_between_states_and_death_clears_the_upper_body()
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        e.Step();
        Assert.Equal("Locomotion", a.GetCurrentStateName(0));

        a.SetBool("crouching", true);
        a.SetBool("aiming", true);
        e.Step();
        Assert.Equal("Crouch", a.GetCurrentStateName(0));
        Assert.Equal("Aim", a.GetCurrentStateName(a.GetLayerIndex("Aim")));
        // The current state already reads Crouch while the blend is still running, so the name
        // gives the state being entered, not the one being left.
        Assert.True(a.IsInTransition(0));

        // Aiming stays true, so it is death that must push the Aim layer back to Empty.
        a.SetBool("death", true);
        e.Step(3);
        Assert.Equal("Death", a.GetCurrentStateName(0));
        Assert.Equal("Empty", a.GetCurrentStateName(a.GetLayerIndex("Aim")));
        // Pins the layer order, on which code that uses a fixed index depends.
        Assert.Equal("Throw", a.GetLayerName(5));
    }

    [Fact]
    public void Played_state_runs_to_its_exit_time_and_speed_scales_time()
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        e.Step();
        a.Play("Jump");
        Assert.Equal("Jump", a.GetCurrentStateName(0));

        // 24 frames are 0.4 s and should be about half the jump, which makes the whole of it last
        // about 0.8 s.
        e.Step(24);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        Assert.InRange(info.NormalizedTime, 0.45f, 0.55f);

        a.Speed = 0f;
        e.Step(60);
        Assert.Equal(info.NormalizedTime, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        a.Speed = 1f;
        // Another 0.5 s brings the jump to 0.9 s, past its end. The second spent at speed 0 must
        // not count.
        e.Step(30);
        Assert.Equal("Locomotion", a.GetCurrentStateName(0));
    }

    [Fact]
    public void A_disabled_animator_keeps_parameters_but_stands_still()
    {
        using var e = TestRuntimes.CreateEntered();
        var a = HumanAnimator();
        e.Step();
        a.Enabled = false;
        // Set while disabled: the value is stored at once, but the transition waits until the
        // animator is enabled and stepped.
        a.SetBool("crouching", true);
        e.Step(10);
        Assert.Equal("Locomotion", a.GetCurrentStateName(0));
        Assert.True(a.GetBool("crouching"));

        a.Enabled = true;
        e.Step();
        Assert.Equal("Crouch", a.GetCurrentStateName(0));
    }

    private sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Calls.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Calls.Add("exit " + state.Name);
    }

    [Fact]
    public void State_behaviours_hear_enter_and_exit_and_unknown_states_are_only_a_warning()
    {
        using var e = TestRuntimes.CreateEntered();
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var shoot = layer.AddState("Shoot");
        var rec = shoot.AddBehaviour(new Recorder());
        // Over(0f) leaves no blend, so enter and exit follow directly on the transitions.
        idle.AddTransition(shoot).If("Fire").Over(0f);
        shoot.AddTransition(idle).AfterExitTime(1f).Over(0f);
        var a = new SceneObject("Launcher").AddComponent(new Animator { Controller = controller });

        a.SetTrigger("Fire");
        e.Step();
        e.Step(70);
        // The unknown name must leave the animator in Idle and add no further calls to the
        // recorder.
        a.Play("NoSuchState");

        Assert.Equal(new[] { "enter Shoot", "exit Shoot" }, rec.Calls);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Equal(0, e.Runtime.ExceptionCount);
    }
}
