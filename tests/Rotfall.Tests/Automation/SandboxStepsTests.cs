/*
 * Runs automation scripts through a networked client on the real game content, then checks the
 * result both in the scene and in the status JSON. Start adds the client to the shared rig, points
 * it at the rig's relay and attaches the script. Each test then steps the rig until the driver
 * reports Finished, and only after that reads Failure, the exit code or the status.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rotfall.Automation;
using Rotfall.Game;
using Rotfall.Game.Match;
using Rotfall.Launch;
using Rotfall.Platform.Core;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>The sandbox steps (goto, spawn, action) and the props and bonuses fields, on the real game and map.</summary>
public sealed class SandboxStepsTests : IDisposable
{
    /// <summary>
    /// A ceiling of 6000 frames for StepUntil, whose condition is the driver's Finished flag.
    /// </summary>
    private const int Frames = 60 * 100;

    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private (NetTestClient Client, AutomationDriver Driver) Start(string name, string script)
    {
        // The script carries its own connect step, so the rig must not connect first, and host and
        // port have to be set before the script runs.
        var c = _rig.AddClient(name, GameContent.Register, connect: false);
        c.Client.Settings.Host = "127.0.0.1";
        c.Client.Settings.Port = _rig.Relay.Port;
        var driver = AutomationDriver.Attach(c.Runtime, script, out var error, _ => { });
        Assert.Null(error);
        return (c, driver!);
    }

    private static JsonObject Status(NetTestClient c) => StatusLine.Of(c);

    [Fact]
    public void A_player_walks_to_a_bonus_point_spawns_props_from_the_menu_and_the_status_lists_them()
    {
        var (ann, driver) = Start("ann", "consent:yes;nickname:Ann;connect;create:Sandbox;goto:BonusSpawnPoint;spawn:Crate;spawn:ExplosiveBarrel;action");
        _rig.StepUntil(() => driver.Finished, "the script finishes", maxFrames: Frames, maxSeconds: 120);
        Assert.Null(driver.Failure);

        var (me, nearest) = ann.Do(() =>
        {
            // GameManager.Instance is static, so it is read inside ann.Do, where the client's own
            // runtime is current.
            var at = GameManager.Instance!.player!.Transform.Position;
            // Distance is measured on X and Z only: a point at (3, 5, 4) counts as 5 m from a
            // player at the origin. Min throws on an empty sequence, so a map without such points
            // fails here.
            var point = ann.Runtime.RootObjects.SelectMany(r => Tree(r.Transform))
                .Where(t => t.SceneObject.Name == "BonusSpawnPoint").Min(t => Vector2.Distance(new(t.Position.X, t.Position.Z), new(at.X, at.Z)));
            return (at, point);
        });
        Assert.True(nearest <= AutomationDriver.GotoReach + 0.5f, $"the character stopped {nearest:0.0} m from the nearest point at {me}");

        _rig.Step(120);
        var status = Status(ann);
        var props = status["props"]!.AsArray().Select(p => ((string)p!["object"]!, (string?)p["owner"], (bool)p["active"]!)).ToArray();
        Assert.Contains(("Crate(Clone)", "Ann", true), props);
        Assert.Contains(("ExplosiveBarrel(Clone)", "Ann", true), props);
        // Assert.All passes on an empty array, so this check is what gives the next one its
        // meaning.
        Assert.NotEmpty(status["bonuses"]!.AsArray());
        Assert.All(status["bonuses"]!.AsArray(), b => Assert.Contains((string)b!["kind"]!, new[] { "Hp", "M4A1", "AK47", "Shotgun", "RPG" }));
    }

    /// <summary>
    /// Yields the transform itself, then its descendants depth first.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var c in Tree(t.GetChild(i))) yield return c;
    }

    /// <summary>
    /// The second value is only a fragment of the failure text, so the wording around it can change
    /// freely.
    /// </summary>
    [Theory]
    [InlineData("spawn:Tank", "no spawn-menu entry \"Tank\" (entries: \"Crate\"")]
    [InlineData("goto:Atlantis", "no map marker or scene object named \"Atlantis\"")]
    public void Sandbox_steps_that_cannot_be_done_fail_with_code_3(string step, string why)
    {
        var (p, driver) = Start("bad", "consent:yes;connect;create:Bad Sandbox;" + step);
        _rig.StepUntil(() => driver.Finished, "the script stops", maxFrames: Frames, maxSeconds: 90);
        Assert.Equal(3, p.Runtime.ExitCode);
        Assert.Contains(why, driver.Failure);
    }
}
