/*
 * Checks what several clients in one room show of each other: how characters are set up, who
 * writes the zombie flag, how movement arrives, and what happens when a master, a player or a
 * connection goes away. Each test starts a MatchRig, steps frames until a condition holds on the
 * clients concerned, and only then asserts, since messages take time to cross the network. Code
 * that uses the game's statics, such as GameManager.Instance, runs inside a client's Do so that it
 * reaches that client's world and not another's.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>
/// Holds no fields: each test creates and disposes its own rig, so rooms, clients and scenes do not
/// carry over from one test to the next.
/// </summary>
public sealed class MatchMultiClientTests
{
    /// <summary>
    /// Three viewers times three owners makes nine copies: three are checked as local and six as
    /// remote.
    /// </summary>
    [Fact]
    public void ThreePlayersSeeThreeCharactersAndEveryCopyIsSetUpForItsSide()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("R1", "Ann", "Bob", "Cid");
        rig.Net.StepUntil(() => clients.All(c => MatchRig.Characters(c).Length == 3), "everyone sees three characters");

        foreach (var viewer in clients)
        {
            foreach (var owner in clients)
            {
                var copy = MatchRig.CharacterOf(viewer, owner);
                Assert.NotNull(copy);
                viewer.Do(() =>
                {
                    if (viewer == owner) AssertLocalSetUp(copy!);
                    else AssertRemoteSetUp(copy!, owner.Name);
                });
            }
        }
    }

    /// <summary>
    /// Covers a character that lacks a part and whose motor starts switched on. The owner must keep
    /// the motor on and the remote side must turn it off; the exception counts reveal a set-up that
    /// trips over the missing arms.
    /// </summary>
    [Fact]
    public void ATemplateWithoutArmsAndWithItsMotorOnIsSetUpOnBothSides()
    {
        using var rig = new MatchRig();
        // The var pattern matches whatever Start returns, so it merely names the array for use in
        // the tuple; the default branch is not taken.
        var (ann, bob) = (rig.Start("R6", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default);
        var own = ann.Do(() => Network.Instantiate(MatchRig.ArmlessTemplate, new Vector3(5, 0, 5), Quaternion.Identity))!;
        rig.Net.StepUntil(() => MatchRig.Characters(bob).Length == 3, "Bob sees the second character");
        // Bob's scene now holds two ordinary characters and this one, so it is picked out by its
        // template name.
        var copy = MatchRig.Characters(bob).Single(o => o.Name == MatchRig.ArmlessTemplate + "(Clone)");
        rig.Net.Step(5);

        Assert.True(own.GetComponent<FirstPersonController>()!.Enabled);
        bob.Do(() => Assert.False(copy.GetComponent<FirstPersonController>()!.Enabled));
        Assert.False(copy.GetComponent<PlayerNetworkManager>()!.camera!.Enabled);
        Assert.Equal(0, ann.Runtime.ExceptionCount);
        Assert.Equal(0, bob.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Every client has a copy of Dan's character, but only two of them may write his flag. If Ann,
    /// the master, is actor 1 and Dan is actor 4, the pairs (4, 4) and (1, 4) are expected, while
    /// (2, 4) from Bob's copy fails.
    /// </summary>
    [Fact]
    public void OnlyTheOwnerAndTheMasterWriteAPlayersZombieFlagWhenItsCharacterAppears()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("R7", "Ann", "Bob", "Cid");
        var writes = new List<(int Sender, int Actor)>();
        // Installed before Dan joins, so that the writes made when his character appears are seen.
        // The first byte is the message kind and the body is read from the second; returning true
        // lets every message through, so the filter only listens.
        clients[0].ReceiveFilter = payload =>
        {
            if (payload[0] == (byte)Rotfall.Protocol.MessageKind.PlayerPropertiesChanged)
            {
                var r = new Rotfall.Protocol.WireReader(payload.AsSpan(1));
                if (Rotfall.Protocol.Messages.PropertiesMessage.TryRead(ref r, Rotfall.Protocol.MessageKind.PlayerPropertiesChanged, out var m)
                    && m.Changes.ContainsKey(GameManager.IsZombieKey))
                    writes.Add((m.Sender, m.Actor));
            }
            return true;
        };
        var dan = rig.Join("R7", "Dan");
        rig.Net.StepUntil(() => clients.Append(dan).All(c => MatchRig.Characters(c).Length == 4), "everyone sees four characters");
        // The last assertion is about writes that must not happen, so stragglers get time to
        // arrive first.
        rig.Net.Settle(30);

        Assert.Contains((dan.Actor, dan.Actor), writes);
        Assert.Contains((clients[0].Actor, dan.Actor), writes); // the master's copy of Dan's character
        Assert.All(writes, w => Assert.True(w.Sender == w.Actor || w.Sender == clients[0].Actor, $"actor {w.Sender} wrote actor {w.Actor}'s flag"));
    }

    /// <summary>
    /// The owner's side: input and motor run, the body's animator is off, the camera and listener
    /// are live and the own name label is hidden. AssertRemoteSetUp checks largely the reverse, so
    /// a change to the set-up usually concerns both.
    /// </summary>
    private static void AssertLocalSetUp(SceneObject c)
    {
        Assert.True(c.GetComponent<NetworkView>()!.IsMine);
        Assert.True(c.GetComponent<FirstPersonController>()!.Enabled);
        Assert.True(c.GetComponent<PlayerMyController>()!.Enabled);
        Assert.False(c.GetComponent<Animator>()!.Enabled);
        var setup = c.GetComponent<PlayerNetworkManager>()!;
        Assert.All(setup.characterModelMeshs, m => Assert.Equal(8, m.Layer));
        Assert.Equal(2, setup.playerParentObject!.Layer);
        Assert.Equal(0, c.Layer);
        Assert.Equal(8, setup.weapons!.Layer);
        Assert.True(setup.camera!.Enabled);
        Assert.True(setup.audioListener!.Enabled);
        // The rig left the character to follow it from the outside.
        Assert.Null(c.GetComponent<PlayerManager>()!.camera!.Transform.Parent);
        Assert.False(c.GetComponent<PlayerManager>()!.nick_name!.ActiveSelf);
    }

    /// <summary>
    /// Another player's side: nothing here may take input, render through its camera or listen,
    /// while the animator and the name label are on. It is called inside the viewer's Do, because
    /// Camera.Main at the end must be looked up in the viewer's world.
    /// </summary>
    private static void AssertRemoteSetUp(SceneObject c, string ownerName)
    {
        Assert.False(c.GetComponent<NetworkView>()!.IsMine);
        Assert.False(c.GetComponent<FirstPersonController>()!.Enabled);
        Assert.False(c.GetComponent<PlayerMyController>()!.Enabled);
        Assert.True(c.GetComponent<Animator>()!.Enabled);
        Assert.False(c.GetComponent<CharacterController>()!.Enabled);
        var setup = c.GetComponent<PlayerNetworkManager>()!;
        Assert.False(setup.camera!.Enabled);
        Assert.False(setup.audioListener!.Enabled);
        Assert.False(setup.fpsArms!.ActiveSelf);
        Assert.False(setup.playerParentObject!.GetComponent<SphereCollider>()!.Enabled);
        Assert.All(setup.characterModelMeshs, m => Assert.Equal(0, m.Layer));
        Assert.Equal(0, setup.playerParentObject.Layer);
        var manager = c.GetComponent<PlayerManager>()!;
        Assert.True(manager.nick_name!.ActiveSelf);
        Assert.Equal(ownerName, manager.nick_name.GetComponentInChildren<NameLabel>()!.text);
        Assert.NotSame(Camera.Main, setup.camera);
    }

    /// <summary>
    /// Compares each frame's step of Ann's copy while Bob runs straight ahead. A stall followed by
    /// a leap would give about 0 and then 0.25 m, and both fall outside the allowed range even
    /// though the average is right.
    /// </summary>
    [Fact]
    public void RemoteCopiesFollowTheOwnersMovementSmoothly()
    {
        using var rig = new MatchRig();
        var (ann, bob) = (rig.Start("R2", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default);
        rig.Net.StepUntil(() => MatchRig.Characters(ann).Length == 2, "Ann sees Bob");
        var bobsOwn = MatchRig.CharacterOf(bob, bob)!;
        var bobAtAnn = MatchRig.CharacterOf(ann, bob)!;

        bob.Do(() => Rotfall.Platform.Input.VirtualInput.SetAxis("Vertical", 1f));
        var steps = new List<float>();
        var last = bobAtAnn.Transform.Position;
        for (var i = 0; i < 90; i++)
        {
            rig.Net.Step();
            // Frames take a few real milliseconds here, so the transport's threads stay well inside the copy's
            // two-tick buffer even on a loaded machine (the buffer is virtual time, the transport real time).
            Thread.Sleep(8);
            var now = bobAtAnn.Transform.Position;
            steps.Add(Vector3.Distance(now with { Y = 0 }, last with { Y = 0 }));
            last = now;
        }
        bob.Do(() => Rotfall.Platform.Input.VirtualInput.SetAxis("Vertical", 0f));
        rig.Net.StepUntil(() => Vector3.Distance(bobsOwn.Transform.Position, bobAtAnn.Transform.Position) < 0.05f,
            "Ann's copy of Bob catches up");

        // Running at 7.5 m/s is 0.125 m a frame: the copy advances about that much every frame, never stopping
        // between two stream ticks and never catching up in leaps.
        var moving = steps.Skip(30).ToArray();
        Assert.True(moving.All(s => s is > 0.08f and < 0.17f), "uneven copy: " + string.Join(" ", moving.Select(s => s.ToString("0.000"))));
    }

    /// <summary>
    /// The order matters: Ann's character must be gone, leaving two, before Dan joins, or a count
    /// of three could include hers instead of his.
    /// </summary>
    [Fact]
    public void WhenTheMasterLeavesAnotherTakesOverAndALateJoinerSeesEveryone()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("R3", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        rig.Net.StepUntil(() => clients.All(c => MatchRig.Characters(c).Length == 3), "everyone sees three characters");
        Assert.True(ann.Client.IsMasterClient);

        ann.Do(() => GuiManager.Instance!.ExitLobby());
        // Asks both remaining clients, as Bob must know of his new role and Cid must agree on who
        // holds it.
        rig.Net.StepUntil(() => bob.Client.IsMasterClient && cid.Client.MasterClient?.NickName == "Bob", "Bob becomes master");
        rig.Net.StepUntil(() => MatchRig.Characters(bob).Length == 2 && MatchRig.Characters(cid).Length == 2,
            "Ann's character leaves with her");
        rig.Net.StepUntil(() => ann.Do(() => Scenes.ActiveName) == "MainMenu", "Ann is back in the menu");

        var dan = rig.Join("R3", "Dan");
        rig.Net.StepUntil(() => new[] { bob, cid, dan }.All(c => MatchRig.Characters(c).Length == 3), "everyone sees three characters again");
        // Sorted on both sides, so the comparison does not depend on the order in which Dan's
        // scene lists the characters. Bob and Cid spawned before he came, so he has to be given
        // theirs afterwards.
        var owners = MatchRig.Characters(dan).Select(o => o.GetComponent<NetworkView>()!.OwnerActorNumber).OrderBy(a => a);
        Assert.Equal(new[] { bob.Actor, cid.Actor, dan.Actor }.OrderBy(a => a), owners);
        Assert.Equal("Bob", dan.Client.MasterClient?.NickName);
    }

    [Fact]
    public void ANonMastersSpawnRequestMakesARoomObjectOnTheMasterOncePerCooldown()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("R4", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // The master creates objects only near the asker's own character.
        var near = bob.Do(() => GameManager.Instance!.player!.Transform.Position);

        // Both requests go out in the same frame, so the second falls within the cool-down of the
        // first.
        bob.Do(() =>
        {
            GameManager.Instance!.SpawnObject(MatchRig.PropTemplate, near + new Vector3(1, 2, 3));
            GameManager.Instance!.SpawnObject(MatchRig.PropTemplate, near + new Vector3(4, 5, 6));
        });
        rig.Net.StepUntil(() => Props(ann).Length == 1 && Props(bob).Length == 1, "one prop everywhere");
        // Waiting for one prop could succeed just before a second arrives; the extra frames make
        // the single count meaningful.
        rig.Net.Settle(20);
        Assert.Single(Props(ann));
        var view = Props(bob)[0].GetComponent<NetworkView>()!;
        Assert.True(view.IsRoomObject);
        // The object belongs to no player, hence owner 0, but it records the master as its
        // creator, not Bob who asked. The position check below shows that the first of the two
        // requests was the one carried out.
        Assert.Equal(0, view.OwnerActorNumber);
        Assert.Equal(ann.Actor, view.CreatorActorNumber);
        Assert.Equal(near + new Vector3(1, 2, 3), Props(bob)[0].Transform.Position);

        // At 60 frames a second this is about 0.67 s, on top of the frames already settled, which
        // takes the next request past the cool-down.
        rig.Net.Step(40);
        bob.Do(() => GameManager.Instance!.SpawnObject(MatchRig.PropTemplate, near + new Vector3(3, 4, 5)));
        rig.Net.StepUntil(() => Props(ann).Length == 2 && Props(bob).Length == 2, "a second prop after the cool-down");

        // The room keeps its objects when the one who asked leaves.
        bob.Do(() => Network.LeaveRoom());
        rig.Net.Settle(30);
        Assert.Equal(2, Props(ann).Length);
    }

    /// <summary>
    /// The test only drops the connection and never asks for the menu, so the scene change has to
    /// come from the game's own reaction.
    /// </summary>
    [Fact]
    public void LosingTheConnectionReturnsToTheMainMenu()
    {
        using var rig = new MatchRig();
        var ann = rig.Start("R5", "Ann")[0];
        ann.Client.Disconnect();
        rig.Net.StepUntil(() => ann.Do(() => Scenes.ActiveName) == "MainMenu", "back in the menu");
    }

    /// <summary>
    /// Looks in the given client's own scene, so asking both Ann and Bob shows whether the object
    /// exists on each side.
    /// </summary>
    private static SceneObject[] Props(NetTestClient c) =>
        c.Do(() => SceneObject.FindAllWithTag("Prop"));
}
