using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;

namespace Rotfall.Game.Tests.AI;

/// <summary>A goblin hunting a human behind a closed gate goes round by the far gap, never through the gate.</summary>
public sealed class GoblinGateTests
{
    [Fact]
    public void AGoblinGoesRoundAClosedGate()
    {
        using var world = new CreatureWorld();
        SoundRecipes.Register(world.Runtime);
        CharacterTemplates.Register(world.Runtime);
        // A wall along z = 0 with a gateway at x ∈ [−1.5, 1.5] (the gate, closed) and an open gap at x ∈ [12, 15].
        world.Box("WallLeft", new Vector3(-10.75f, 1, 0), new Vector3(18.5f, 2, 0.5f));
        world.Box("WallMiddle", new Vector3(6.75f, 1, 0), new Vector3(10.5f, 2, 0.5f));
        world.Box("WallRight", new Vector3(17.5f, 1, 0), new Vector3(5f, 2, 0.5f));
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        gate.AddComponent(new NavObstacle { Size = new Vector3(3f, 2f, 0.3f) });

        var human = world.Runtime.Templates.Load(TemplateNames.Human1)!.Instantiate(new Vector3(0, 0, 6), Quaternion.Identity);
        var goblin = world.Runtime.Templates.Load(TemplateNames.ZombieGoblin)!.Instantiate(new Vector3(0, 0, -6), Quaternion.Identity);
        var crossedAt = float.NaN;
        for (var i = 0; i < 60 * 20 && Vector3.Distance(goblin.Transform.Position, human.Transform.Position) > 1.5f; i++)
        {
            var before = goblin.Transform.Position;
            world.Step(1);
            if (before.Z < 0 && goblin.Transform.Position.Z >= 0) crossedAt = goblin.Transform.Position.X;
        }
        Assert.True(Vector3.Distance(goblin.Transform.Position, human.Transform.Position) <= 1.5f, "the goblin reaches the human");
        Assert.InRange(crossedAt, 12f, 15f);
        Assert.Equal(Tags.Enemy, goblin.Tag);
    }
}
