using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Modes;

/// <summary>
/// What the escape flow's restart puts back, on every client from its own copies (no further messages): the
/// obstacles, the floor switch, the breakable boards, the gate, the platform and the rescue helicopter. Any of
/// them may be missing from a level; the rest are reset all the same.
/// </summary>
public static class LevelReset
{
    /// <summary>Steps 1–3, before the flow clears the zombie flag and the counters.</summary>
    public static void ResetLevelObjects(ZombieEscapeManager flow)
    {
        foreach (var obstacle in flow.obstacles)
        {
            if (obstacle == null || obstacle.IsDestroyed) continue;
            var home = obstacle.GetComponent<LevelObstacle>();
            if (home != null) home.PutBack();
            else
            {
                obstacle.SetActive(true);
                obstacle.GetComponent<Prop>()?.ResetProp();
            }
        }
        var floor = flow.floorButton != null ? flow.floorButton.GetComponent<ObstacleExplodeObjectButton>() : null;
        floor?.Rearm();
        Alive(flow.canOnlyBreaknOne)?.ResetCanOnlyBreaknOne();
        Alive(flow.gateButton)?.ResetGate();
        Alive(flow.movingPlatform)?.ResetMovingPlatform();
    }

    /// <summary>Step 4, after the end screen is hidden: the helicopter off and back at the start of its route.</summary>
    public static void ResetHeli(ZombieEscapeManager flow)
    {
        var heli = flow.heli;
        if (heli == null || heli.IsDestroyed) return;
        var fly = heli.GetComponent<HeliAutoFly>();
        if (fly != null) fly.ResetHeli();
        else heli.SetActive(false);
    }

    /// <summary>The rescue's verdict for the end check, or null while there is none.</summary>
    public static string? RescueVerdict(ZombieEscapeManager flow)
    {
        var outcome = flow.heli != null && !flow.heli.IsDestroyed ? flow.heli.GetComponent<IfPlayersReachDestination>() : null;
        return outcome?.Verdict;
    }

    private static T? Alive<T>(T? component) where T : Component => component == null || component.IsDestroyed ? null : component;
}
