using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Weapons;

/// <summary>
/// An offline match with the local character spawned (a human, or a zombie when asked) and its inventory
/// check done: the weapons subsystem as the player meets it.
/// </summary>
public sealed class WeaponWorld : IDisposable
{
    public WeaponWorld(bool zombie = false)
    {
        World = new MatchWorld(autoSpawn: false);
        if (zombie) GameManager.SetIsZombie(true, Network.LocalPlayer);
        World.Manager.FirstTimeSpawnPlayer();
        Player = World.SpawnedCharacter();
        World.StepSeconds(0.3f);
    }

    public MatchWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public SceneObject Player { get; }

    public WeaponManager Weapons => Player.GetComponent<WeaponManager>()!;

    public GuiManager Gui => GuiManager.Instance!;

    public Weapon Held => Weapons.HeldWeapon!;

    public string[] Inventory => Weapons.weapons.Select(w => w.Name).ToArray();

    public string AmmoText => Gui.bullets_text!.Value;

    /// <summary>The weapon-choice panel's picks, as a player makes them.</summary>
    public void Choose(string primary, string secondary = WeaponNames.Glock)
    {
        Gui.SetPrimary(primary);
        Gui.AddWeapon(primary);
        Gui.SetSecondary(secondary);
        Gui.AddWeapon(secondary);
        Gui.SelectWeapon("Primary");
        World.Step();
    }

    public void HoldFire(float seconds)
    {
        VirtualInput.SetButtonDown("Fire");
        World.StepSeconds(seconds);
        VirtualInput.SetButtonUp("Fire");
        World.Step(2);
    }

    public void Press(string button)
    {
        VirtualInput.SetButtonDown(button);
        World.Step();
        VirtualInput.SetButtonUp(button);
        World.Step();
    }

    /// <summary>A character standing in for another player: tagged, hit capsule on its root, a network view with an id.</summary>
    public SceneObject Dummy(Vector3 feet, string tag = Tags.ZombiePlayer)
    {
        const string template = "TestDummy";
        if (!Runtime.Templates.Has(template))
            Runtime.Templates.Register(template, () =>
            {
                var o = new SceneObject(Runtime, template);
                o.AddComponent(new CapsuleCollider { Height = 1.9f, Radius = 0.4f, Center = new Vector3(0, 0.95f, 0) });
                o.AddComponent(new NetworkView());
                return o;
            });
        Network.RegisterNetworkTemplate(template);
        var dummy = Network.Instantiate(template, feet, Quaternion.Identity)!;
        dummy.Tag = tag;
        Physics.SyncTransforms();
        return dummy;
    }

    /// <summary>Turns the local character to look at a point (the camera follows the body's yaw and its own pitch).</summary>
    public void LookAt(Vector3 target)
    {
        var camera = Player.GetComponent<PlayerManager>()!.look_camera!;
        var dir = Vector3.Normalize(target - camera.Position);
        camera.Rotation = RotationUtil.LookRotation(dir);
    }

    public void Dispose() => World.Dispose();
}
