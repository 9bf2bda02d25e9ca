/*
 * Checks a ParticleSystem from its first burst to its stop action, and how particles move, shrink
 * and change colour. Burst builds a short effect whose particles exist as soon as the component is
 * added. Tests then either step the whole runtime or call Simulate on the system alone. A setting
 * changed after Burst calls for Clear and Emit, so that the particle looked at was born with it.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The burst is set at time 0, so its particles can be counted without a step. MaxParticles
    /// stays above the default count and does not limit it.
    /// </summary>
    private static ParticleSystem Burst(int count = 20, float lifetime = 0.5f, ParticleStopAction stop = ParticleStopAction.Destroy)
    {
        var obj = new SceneObject("Effect");
        return obj.AddComponent(new ParticleSystem
        {
            Duration = 0.2f, StartLifetime = lifetime, Bursts = new[] { new ParticleBurst(0f, count) }, StopAction = stop,
            MaxParticles = 100,
        });
    }

    [Fact]
    public void A_burst_plays_out_ends_itself_once_and_destroys_its_object()
    {
        using var e = TestRuntimes.CreateEntered();
        // Lower levels thin out bursts, so the full 20 needs High, set before the effect is made.
        GraphicsQuality.Of(e.Runtime).SetLevel(GraphicsQuality.Of(e.Runtime).IndexOf("High"));
        var ps = Burst();
        var obj = ps.SceneObject;
        var finished = 0;
        ps.Finished += _ => finished++;

        Assert.Equal(20, ps.ParticleCount);
        // 15 steps are a quarter of a second: the 0.2 s duration is over, but particles living 0.5
        // s are still there, so the system counts as alive.
        e.Step(15);
        Assert.True(ps.IsAlive);
        Assert.NotNull(obj);

        // The local is not reassigned, so this turns true through SceneObject's own comparison, by
        // which a destroyed object equals null.
        e.StepUntil(() => obj == null, "the effect removes itself", maxFrames: 120);
        Assert.Equal(1, finished);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Disable_stop_action_only_deactivates_and_looping_systems_keep_going()
    {
        using var e = TestRuntimes.CreateEntered();
        var once = Burst(stop: ParticleStopAction.Disable);
        var loop = Burst(stop: ParticleStopAction.Destroy);
        loop.Loop = true;

        // Two seconds, well past the 0.2 s duration plus 0.5 s lifetime, so the looping system
        // must have burst again to have particles left.
        e.Step(120);

        Assert.False(once.SceneObject.ActiveSelf);
        Assert.NotNull(once.SceneObject);
        Assert.True(loop.IsPlaying);
        Assert.True(loop.ParticleCount > 0);
    }

    [Theory]
    [InlineData("Low", 7)]
    [InlineData("Medium", 13)]
    [InlineData("High", 20)]
    public void Counts_follow_the_quality_level(string level, int expected)
    {
        using var e = TestRuntimes.CreateEntered();
        var q = GraphicsQuality.Of(e.Runtime);
        q.SetLevel(q.IndexOf(level));

        Assert.Equal(expected, Burst().ParticleCount);
    }

    [Fact]
    public void Gravity_drag_and_simulation_space_move_particles_as_set()
    {
        using var e = TestRuntimes.CreateEntered();
        var world = Burst(count: 1, lifetime: 5f);
        world.StartSpeed = 0f;
        world.GravityModifier = 1f;
        // The burst's own particle was born with the old start speed. Clearing it and emitting one
        // anew makes Particles[0] a particle with the settings above.
        world.Clear();
        world.Emit(1);
        var local = Burst(count: 1, lifetime: 5f);
        local.StartSpeed = 0f;
        local.SimulationSpace = ParticleSpace.Local;
        local.Clear();
        local.Emit(1);

        e.Step(30);
        // Both objects move after the particles are out: the world-space particle must stay near x
        // = 0, the local one must come along to x = 10.
        world.SceneObject.Transform.Position = new Vector3(10, 0, 0);
        local.SceneObject.Transform.Position = new Vector3(10, 0, 0);

        var fallen = world.WorldPosition(world.Particles[0]);
        // 30 steps are 0.5 s, so the fall is 9.81 * 0.5 * 0.25, about 1.23. The margin of 0.2
        // leaves room for the error of moving in steps.
        Assert.InRange(fallen.Y, -9.81f * 0.5f * 0.25f - 0.2f, -9.81f * 0.5f * 0.25f + 0.2f);
        Assert.True(MathF.Abs(fallen.X) < 0.1f, "world-space particles stay where they were emitted");
        Assert.True(MathF.Abs(local.WorldPosition(local.Particles[0]).X - 10f) < 0.1f, "local particles move with the object");
    }

    [Fact]
    public void Colour_and_size_follow_their_keys_over_life()
    {
        using var e = TestRuntimes.CreateEntered();
        var ps = Burst(count: 1, lifetime: 1f);
        ps.StartSize = 2f;
        ps.StartColor = ps.StartColorB = new Color(1f, 0.5f, 0.5f);
        ps.ColorOverLifetime = new[] { Color.White, new Color(0f, 1f, 1f, 0f) };
        ps.SizeOverLifetime = new[] { 1f, 0f };
        ps.Clear();
        ps.Emit(1);

        // Half of the 1 s lifetime, so both key lists are read midway. Size is 2 * 0.5 = 1. Colour
        // keys multiply the start colour: red 1 * 0.5, green 0.5 * 1 and alpha 1 * 0.5 all give
        // 0.5.
        ps.Simulate(0.5f);
        var p = ps.Particles[0];

        Assert.Equal(1f, ps.SizeOf(p), 3);
        var c = ps.ColorOf(p);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
        Assert.Equal(0.5f, c.A, 3);
    }
}
