/*
 * Drives GameManager's respawn and first-spawn paths in a MatchWorld and checks what they leave in
 * the scene: characters, bodies, HUD and counters. The tests spawn a character, set up the state a
 * rule depends on, trigger the spawn and step a few frames before looking. PlaceAt moves the
 * character away from the spawn points, so that a rise on the spot can be told from a return to
 * one of them.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Match;

public sealed class GameManagerRespawnTests
{
    /// <summary>
    /// The nearest spawn point, (10, 0, 0), is about 8 units away, so the 0.3 tolerance used below
    /// can't mistake one place for the other.
    /// </summary>
    private static readonly Vector3 DeathPlace = new(3f, 0f, 4f);

    private static SceneObject PlaceAt(MatchWorld w, Vector3 position, float yaw)
    {
        var player = w.Manager.player!;
        var rotation = RotationUtil.Euler(0, yaw, 0);
        player.Transform.SetPositionAndRotation(position, rotation);
        // The look owns the body's yaw; turn it there too, as a player turning would.
        player.GetComponent<Rotfall.Game.Player.FirstPersonController>()!.m_MouseLook.m_CharacterTargetRot = rotation;
        return player;
    }

    /// <summary>
    /// Keep the tag and name in step with the body template: the tests that expect no body depend
    /// on this filter finding one when it exists.
    /// </summary>
    private static SceneObject[] Bodies() => SceneObject.FindAllWithTag("Untagged").Where(o => o.Name == "DeadZombie(Clone)").ToArray();

    [Fact]
    public void AFallenHumanRisesAsAZombieOnTheSpotWithCountersResetAndAnEndCheckThreeSecondsLater()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        // The probe sits on the manager's own object, where the HasGameEnded call arrives, and is
        // added before the respawn that schedules it.
        var probe = w.Manager.SceneObject.AddComponent(new EndOfGameProbe());
        var me = Network.LocalPlayer;
        // Non-zero counters make the zeros checked after the respawn proof of a reset.
        PlayerProperties.SetKills(me, 5);
        PlayerProperties.SetDeaths(me, 2);
        var human = PlaceAt(w, DeathPlace, 135f);

        var diedAt = GameClock.Time;
        w.Manager.Respawn(0f, true);
        w.Step(2);

        var zombie = w.Manager.player!;
        Assert.True(human.IsDestroyed);
        Assert.Equal("MyPlayerZombieBoss(Clone)", zombie.Name);
        Assert.Equal("ZombiePlayer", zombie.Tag);
        Assert.True(Vector3.Distance(DeathPlace, zombie.Transform.Position) < 0.3f, $"zombie at {zombie.Transform.Position}");
        Assert.Equal(135f, RotationUtil.ToEuler(zombie.Transform.Rotation).Y, 1);
        Assert.Equal(0, PlayerProperties.GetKills(me));
        Assert.Equal(0, PlayerProperties.GetDeaths(me));
        Assert.True(GameManager.GetisZombie(me));
        Assert.Empty(Bodies());

        // Two frames plus 2.8 s is about 2.83 s after the death, too early for the check. Another
        // 0.4 s reaches about 3.23 s, by which time exactly one call must have come.
        w.StepSeconds(2.8f);
        Assert.Empty(probe.Calls);
        w.StepSeconds(0.4f);
        var call = Assert.Single(probe.Calls);
        Assert.InRange(call - diedAt, 3f, 3.1f);
    }

    [Fact]
    public void TwoFirstSpawnsAskedInOneFrameMakeOneCharacterAndOneHud()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        // No frame is stepped between the two calls. The counts below also cover the character and
        // HUD that were there before, which must be gone.
        w.Manager.FirstTimeSpawnPlayer();
        w.Manager.FirstTimeSpawnPlayer();
        w.Step(3);
        Assert.Single(SceneObject.FindAllWithTag("PlayerCanvas"));
        Assert.Single(SceneObject.FindAllWithTag("Player"));
    }

    [Fact]
    public void AZombiesFirstDeathLeavesNoBodyAndLaterDeathsLeaveOneWhereItFell()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        // The flag is set before the spawn, because the spawn picks the character by it.
        GameManager.SetIsZombie(true, Network.LocalPlayer);
        w.Manager.FirstTimeSpawnPlayer();
        w.Step(3);

        // First death of the game: no body, and the rule is armed.
        PlaceAt(w, DeathPlace, 0f);
        w.Manager.Respawn(0f, false);
        w.Step(2);
        Assert.True(w.Manager.dontDoFirstTime, $"zombie flag {GameManager.GetisZombie(Network.LocalPlayer)}, player {w.Manager.player}");
        Assert.Empty(Bodies());
        AssertAtASpawnPoint(w.Manager.player!);

        // Second death: a body where it fell, the zombie back at a spawn point.
        PlaceAt(w, DeathPlace, 0f);
        // The same call as for the first death; only dontDoFirstTime, now true, makes this one
        // leave a body.
        w.Manager.Respawn(0f, false);
        w.Step(2);
        var body = Assert.Single(Bodies());
        Assert.True(Vector3.Distance(DeathPlace, body.Transform.Position) < 0.3f, $"body at {body.Transform.Position}");
        Assert.Equal("MyPlayerZombieBoss(Clone)", w.Manager.player!.Name);
        AssertAtASpawnPoint(w.Manager.player!);
        Assert.Single(w.Characters());
    }

    [Fact]
    public void NoBodyIsLeftWhileThePlayerMayNotMove()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        GameManager.SetIsZombie(true, Network.LocalPlayer);
        // Arming the rule by hand rules out the first-death exception, so the active CantMovePanel
        // is what keeps the body away.
        w.Manager.dontDoFirstTime = true;
        GuiManager.Instance!.CantMovePanel!.SetActive(true);

        w.Manager.Respawn(0f, false);
        w.Step(2);

        Assert.Empty(Bodies());
        Assert.True(w.Manager.dontDoFirstTime);
        Assert.Equal("MyPlayerZombieBoss(Clone)", w.Manager.player!.Name);
    }

    [Fact]
    public void RespawnHidesTheCarControlsAndKeepsTheHud()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        var hud = SceneObject.FindWithTag("PlayerCanvas")!;
        var carKeys = FindObject.Find(hud, "CarKeys")!;
        carKeys.SetActive(true);

        w.Manager.Respawn(0f, true);
        w.Step(2);

        Assert.False(carKeys.ActiveSelf);
        Assert.False(hud.IsDestroyed);
        // The HUD must be the same object, not an equal replacement, unlike after
        // FirstTimeSpawnPlayer, which makes a new one.
        Assert.Same(hud, SceneObject.FindWithTag("PlayerCanvas"));
    }

    private static void AssertAtASpawnPoint(SceneObject character) =>
        Assert.Contains(MatchWorld.SpawnPositions, p => Vector3.Distance(p, character.Transform.Position) < 0.3f);
}
