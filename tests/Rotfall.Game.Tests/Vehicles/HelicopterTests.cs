/*
 * A single local player boards, flies and leaves a helicopter, and the tests check climb, landing,
 * engine force, rotor speed and sound along the way. HeliWorld sets up the world, the input and
 * the helicopter, and its Board method must run before any test that needs a pilot. Some tests
 * drive it through button input, others set the ControlPanel flags directly. Those flags are
 * static but kept per runtime, which the last test proves with two runtimes side by side.
 */
using System.Numerics;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Vehicles;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Vehicles;

public sealed class HelicopterTests
{
    private sealed class HeliWorld : IDisposable
    {
        public readonly MatchWorld World = new();
        public readonly HelicopterController Heli;
        public readonly InputSystem Input;

        /// <summary>
        /// Bindings and templates are registered first, because the button presses and the template
        /// load depend on them. The character must also exist before Board moves it, and the final
        /// second lets the helicopter settle so that Height can serve as ground level.
        /// </summary>
        public HeliWorld()
        {
            DesktopBindings.Register(World.Runtime);
            VehicleTemplates.Register(World.Runtime);
            Input = InputSystem.Of(World.Runtime);
            World.SpawnedCharacter();
            Heli = World.Runtime.Templates.Load(VehicleNames.Helicopter)!.Instantiate(new Vector3(0, 0.2f, 20f), Quaternion.Identity).GetComponent<HelicopterController>()!;
            World.StepSeconds(1f);
        }

        public float Height => Heli.Transform.Position.Y;

        public void Board()
        {
            // Subtracting the right axis puts the player 2.5 m to the helicopter's left. Two steps
            // let the game notice him there before Action is pressed, and the wait ends only when
            // canDrive is set.
            World.Manager.player!.Transform.Position = Heli.Transform.Position - Heli.Transform.Right * 2.5f;
            World.Step(2);
            Press("Action");
            World.StepUntil(() => Heli.canDrive, "the pilot boards");
        }

        /// <summary>
        /// Down and up are both sent before the single step, so this acts as a tap and not a hold.
        /// Tests that need a held button call Input themselves.
        /// </summary>
        public void Press(string button)
        {
            Input.SetButtonDown(button);
            Input.SetButtonUp(button);
            World.Step(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Holding_up_for_four_seconds_climbs_fifteen_metres_down_lands_it_and_leaving_gives_back_a_fresh_character()
    {
        using var w = new HeliWorld();
        var ground = w.Height;
        // Health is lowered to 40 so that the check for MaxHp after leaving can tell a fresh
        // character from one that kept its old health.
        w.World.Manager.player!.GetComponent<PlayerManager>()!.current_hp = 40f;
        w.Board();
        Assert.Null(w.World.Manager.player);
        Assert.True(VehicleRig_Shown(w, VehicleHudNames.LeaveHeli));
        // The flight buttons are switched on, and show with the other touch controls.
        Assert.True(FindObject.Find(SceneObject.FindWithTag(Tags.PlayerCanvas), VehicleHudNames.HeliControls)!.ActiveSelf);

        w.Input.SetButtonDown("Up");
        w.World.StepSeconds(4f);
        Assert.True(w.Height - ground >= 15f, $"climbed {w.Height - ground:0.0} m in 4 s");
        w.Input.SetButtonUp("Up");
        // The flag follows the button only when the world steps, so one step is needed before it
        // is read.
        w.World.Step(1);
        Assert.True(ControlPanel.up == false, "releasing the key releases the flag");
        Assert.True(w.Heli.MainRotorController!.RotarSpeed > 0f);
        Assert.InRange(w.Heli.HelicopterSound!.Pitch, 0.3f, 1.2f);

        w.Input.SetButtonDown("Down");
        w.World.StepUntil(() => w.Heli.IsOnGround, "it comes down", maxFrames: 60 * 40);
        w.Input.SetButtonUp("Down");
        Assert.Equal(0f, w.Heli.EngineForce);

        w.Press("Action");
        var character = w.World.Manager.player;
        Assert.NotNull(character);
        Assert.Equal(PlayerManager.MaxHp, character!.GetComponent<PlayerManager>()!.current_hp); // no health carried over
        Assert.False(w.Heli.canDrive);
        Assert.Equal((0f, false), (w.Heli.MainRotorController!.RotarSpeed, w.Heli.MainRotorController.canDrive));
        // The flags outlive the flight because they are static, so leaving must clear all six or
        // the next pilot would start with a direction held.
        Assert.False(ControlPanel.up || ControlPanel.down || ControlPanel.forward || ControlPanel.back || ControlPanel.left || ControlPanel.right);
    }

    [Fact]
    public void On_the_ground_a_held_direction_holds_the_whole_step_back_so_it_cannot_lift_off()
    {
        using var w = new HeliWorld();
        var ground = w.Height;
        w.Board();
        // With forward held on the ground, three seconds of up must raise EngineForce above 20
        // while the height changes by less than 0.2 m. This shows that the lift is withheld, not
        // the collective. Once forward is released, the force already built up lifts it more than
        // 2 m within a second.
        ControlPanel.forward = true;
        ControlPanel.up = true;
        w.World.StepSeconds(3f);
        Assert.True(w.Height - ground < 0.2f, "no lift while a direction is held on the ground");
        Assert.True(w.Heli.EngineForce > 20f, "the collective still rises");
        ControlPanel.forward = false;
        w.World.StepSeconds(1f);
        Assert.True(w.Height - ground > 2f, "released, it lifts");
        ControlPanel.up = false;
    }

    [Fact]
    public void The_collective_never_drops_below_zero_and_the_rotor_sound_and_speed_stay_within_their_caps()
    {
        using var w = new HeliWorld();
        w.Board();
        ControlPanel.down = true;
        w.World.StepSeconds(0.5f);
        Assert.Equal(0f, w.Heli.EngineForce);
        ControlPanel.down = false;
        // The pitch is read with no step in between, so assigning EngineForce must update the
        // sound at once, capped at 1.2. The rotor speed is checked only after three steps.
        w.Heli.EngineForce = 100f;
        Assert.Equal(1.2f, w.Heli.HelicopterSound!.Pitch);
        w.World.Step(3);
        Assert.Equal(HeliRotorController.MaxRotarSpeed, w.Heli.MainRotorController!.RotarSpeed);
        // Assigning NaN must read back as 0, so a bad number cannot stay in the rotor speed.
        w.Heli.MainRotorController.RotarSpeed = float.NaN;
        Assert.Equal(0f, w.Heli.MainRotorController.RotarSpeed);
    }

    [Fact]
    public void The_control_panel_flags_belong_to_each_runtime()
    {
        using var a = TestRuntimes.Create(1);
        using var b = TestRuntimes.Create(2);
        using (a.Enter()) ControlPanel.up = true;
        using (b.Enter()) Assert.False(ControlPanel.up);
        // Adding the panel and calling LeftTrue happen inside runtime b, so only b's left flag may
        // change while a keeps its own up flag.
        using (b.Enter()) new SceneObject("Panel").AddComponent(new ControlPanel()).LeftTrue();
        using (a.Enter()) Assert.Equal((true, false), (ControlPanel.up, ControlPanel.left));
        using (b.Enter()) Assert.Equal((false, true), (ControlPanel.up, ControlPanel.left));
    }

    private static bool VehicleRig_Shown(HeliWorld w, string name) =>
        FindObject.Find(SceneObject.FindWithTag(Tags.PlayerCanvas), name)?.ActiveInHierarchy ?? false;
}
