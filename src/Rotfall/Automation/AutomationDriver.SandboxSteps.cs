using System.Globalization;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Automation;

// The sandbox steps: the spawn menu, walking to a named place, the action button.
public sealed partial class AutomationDriver
{
    /// <summary>How long goto may walk before it gives up.</summary>
    public const double GotoTimeoutSeconds = 60;

    /// <summary>Close enough to a goal to use it (enter a car on it, press a button at it).</summary>
    public const float GotoReach = 2f;

    /// <summary>Near a goal that stands in the way (a car on its spot), stopping counts as arrived.</summary>
    public const float GotoBlockedReach = 4f;

    /// <summary>A goal further above or below than this is not reached, however close on the map (the tram
    /// station's button stands 36 m over the ground beside its tower).</summary>
    public const float GotoHeightReach = 3f;

    private IEnumerable<AutomationWait?> Spawn(string entry)
    {
        if (!SpawnMenuEntries.All.Contains(entry))
        {
            Fail($"no spawn-menu entry \"{entry}\" (entries: {Describe(SpawnMenuEntries.All)})");
            yield break;
        }
        yield return new AutomationWait(() => Hud?.spawn_menu != null && GameManager.Instance?.player != null,
            "the match HUD with its spawn menu and a character (be in a match first)");
        var menu = Hud!.spawn_menu!;
        if (!menu.ActiveSelf && !Press(FindObject.Find(Hud.SceneObject, SpawnMenuHud.Button)?.GetComponent<Button>()))
        {
            Fail("the spawn-menu button cannot be pressed");
            yield break;
        }
        yield return null;
        var button = FindObject.Find(menu, entry)?.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled)
        {
            Fail($"the spawn-menu entry \"{entry}\" is not shown in this room");
            yield break;
        }
        // The menu ignores presses for 0.6 s after each one; a player waits it out, and so does the step.
        yield return new AutomationWait(() => GameManager.Instance is not { spawn_process: true }, "the spawn menu's cool-down to pass");
        var clone = entry + "(Clone)";
        var before = CountNamed(clone);
        button.Press();
        // Close the menu again, as a player would after choosing.
        if (menu.ActiveSelf) Press(FindObject.Find(Hud!.SceneObject, SpawnMenuHud.Button)?.GetComponent<Button>());
        yield return new AutomationWait(() => CountNamed(clone) > before, $"a new \"{clone}\" in the scene (the master spawns it)");
    }

    private int CountNamed(string name)
    {
        var count = 0;
        foreach (var root in _runtime.RootObjects) count += Named(root.Transform, name);
        return count;
    }

    private static int Named(Transform t, string name)
    {
        var n = t.SceneObject.Name == name ? 1 : 0;
        for (var i = 0; i < t.ChildCount; i++) n += Named(t.GetChild(i), name);
        return n;
    }

    private IEnumerable<AutomationWait?> Goto(string name)
    {
        yield return new AutomationWait(() => GameManager.Instance?.player != null, "a character of the local player (be in a match first)");
        var walker = new GotoWalker(_runtime);
        var started = Now;
        var blockedFor = 0.0;
        var last = Now;
        string? failure = null;
        try
        {
            yield return new AutomationWait(() =>
            {
                var character = GameManager.Instance?.player;
                if (character == null) return false;
                var goal = Nearest(name, character);
                if (goal == null)
                {
                    failure = $"no map marker or scene object named \"{name}\"";
                    return true;
                }
                var offset = goal.Transform.Position - character.Transform.Position;
                var distance = GotoWalker.Flat(offset).Length();
                var level = MathF.Abs(offset.Y) <= GotoHeightReach;
                var dt = Now - last;
                last = Now;
                blockedFor = walker.Speed < 0.3f ? blockedFor + dt : 0;
                // A goal that stands in the way (a car on its spot) stops the walk close by.
                if (level && (distance <= GotoReach || (distance <= GotoBlockedReach && blockedFor > 1.0))) return true;
                if (Now - started > GotoTimeoutSeconds)
                {
                    failure = string.Create(CultureInfo.InvariantCulture,
                        $"did not reach \"{name}\" within {GotoTimeoutSeconds:0} s ({distance:0.0} m short, {offset.Y:0.0} m up)");
                    return true;
                }
                walker.Step(character, goal.Transform.Position);
                return false;
            }, () => $"the character to reach \"{name}\"");
        }
        finally
        {
            walker.Release();
        }
        if (failure != null) Fail(failure);
    }

    /// <summary>The nearest object of that name (or a copy of a template of it), the character itself left out.</summary>
    private SceneObject? Nearest(string name, SceneObject character)
    {
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        var clone = name + "(Clone)";
        void Walk(Transform t)
        {
            var o = t.SceneObject;
            if (o == character) return;
            if (o.Name == name || o.Name == clone)
            {
                var d = (o.Transform.Position - character.Transform.Position).LengthSquared();
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = o;
                }
            }
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in _runtime.RootObjects) Walk(root.Transform);
        return best;
    }
}
