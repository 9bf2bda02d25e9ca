/*
 * Checks what a first spawn puts into the match and what it clears away. The tests load the match
 * scene through MatchWorld; two wait for its automatic spawn, while the skin test turns that off
 * and looks only at the stored skin and the template name it leads to. The last test spawns again
 * with the zombie flag set, to see the old character and HUD replaced.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Match;

public sealed class GameManagerSpawnTests
{
    [Fact]
    public void MatchStartSpawnsOneHumanWithItsHudAtASpawnPoint()
    {
        using var w = new MatchWorld();
        w.StepUntil(() => w.Manager.player != null, "the first spawn");
        w.Step(2);

        var gm = w.Manager;
        var player = gm.player!;
        var skin = Preferences.GetInt(PreferenceKeys.HumanSkin);
        Assert.Contains(skin, new[] { 1, 2 });
        Assert.Equal($"MyPlayer{skin}(Clone)", player.Name);
        Assert.Equal("Player", player.Tag);
        Assert.Single(w.Characters());
        Assert.Single(SceneObject.FindAllWithTag("PlayerCanvas"));
        Assert.NotNull(GuiManager.Instance);
        Assert.False(GameManager.GetisZombie(Network.LocalPlayer));
        // Height is zeroed on both sides, so only the distance along the ground counts.
        Assert.Contains(MatchWorld.SpawnPositions, p => Vector3.Distance(new Vector3(p.X, 0, p.Z), player.Transform.Position with { Y = 0 }) < 0.5f);
        Assert.False(gm.scene_camera!.ActiveSelf);
        Assert.False(gm.LoadingScreen!.ActiveSelf);
    }

    [Fact]
    public void SkinIsRedrawnAtEveryMatchStartAndAnUnknownSkinFallsBackToTheFirst()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var w = new MatchWorld(seed, autoSpawn: false);
            // The planted 9 proves the redraw: if loading the scene left the preference alone, 9
            // would end up in the set and fail the last check.
            Preferences.SetInt(PreferenceKeys.HumanSkin, 9);
            Runtime.Current.Scenes.Load("Match");
            w.Step(2);
            seen.Add(Preferences.GetInt(PreferenceKeys.HumanSkin));
            Preferences.SetInt(PreferenceKeys.HumanSkin, 7);
            Assert.Equal("MyPlayer1", w.Manager.CurrentCharacterTemplate());
        }
        // Both skins must turn up over the twelve seeds, so a draw stuck on one value fails too.
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    [Fact]
    public void FirstTimeSpawnReplacesTheOldCharacterAndHud()
    {
        using var w = new MatchWorld();
        w.StepUntil(() => w.Manager.player != null, "the first spawn");
        w.Step(2);
        var oldPlayer = w.Manager.player!;
        var oldHud = SceneObject.FindWithTag("PlayerCanvas")!;

        GameManager.SetIsZombie(true, Network.LocalPlayer);
        w.Manager.FirstTimeSpawnPlayer();
        w.Step(3);

        Assert.True(oldPlayer.IsDestroyed);
        Assert.True(oldHud.IsDestroyed);
        Assert.Equal("MyPlayerZombieBoss(Clone)", w.Manager.player!.Name);
        Assert.Single(w.Characters());
        Assert.Single(SceneObject.FindAllWithTag("PlayerCanvas"));
        // The static instance must have moved on to the new HUD and not still point at the
        // destroyed one.
        Assert.Same(GuiManager.Instance!.SceneObject, SceneObject.FindWithTag("PlayerCanvas"));
    }
}
