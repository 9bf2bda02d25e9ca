/*
 * Scripted player actions for a running match, each written as an iterator that the driver
 * advances. A step yields an AutomationWait, a condition paired with a phrase saying what is
 * awaited, and the lines after the yield rely on that condition having held. Input goes in either
 * as a press on a HUD button or through the runtime's InputSystem as virtual buttons and axes. Bad
 * names are reported through Fail, after which the step ends early. HUD and controls are looked up
 * afresh by each step, since a respawn can replace them.
 */
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Automation;

// The match-screen steps: chat, the weapon choice, HUD buttons and virtual buttons, done as a player would.
public sealed partial class AutomationDriver
{
    // The driver ticks inside the runtime's frame, so the per-runtime singletons resolve to this client's.
    private static GuiManager? Hud => GuiManager.Instance;

    private InputSystem Input => InputSystem.Of(_runtime);

    private IEnumerable<AutomationWait?> Chat(string text)
    {
        yield return new AutomationWait(() => Hud?.chatInput is { field: not null }, "the match HUD with its chat input (be in a match first)");
        var input = Hud!.chatInput!;
        // The chat key, as a player presses it (again after a moment if the line did not open, e.g. the HUD was
        // being replaced by a respawn).
        var pressedAt = double.NegativeInfinity;
        // The condition does the pressing itself, so it has side effects each time it is polled.
        // Negative infinity makes the first poll press at once; after a press at 10.0 the next
        // comes no earlier than 10.5. It also reassigns the captured local, so the code after the
        // wait uses the replacement input if the HUD was rebuilt.
        yield return new AutomationWait(() =>
        {
            if (input == null) input = Hud?.chatInput!;
            if (input != null && input.IsOpen) return true;
            if (Now - pressedAt < 0.5) return false;
            pressedAt = Now;
            Input.SetButtonDown("Chat");
            Input.SetButtonUp("Chat");
            return false;
        }, "the chat input to open");
        if (input == null) yield break;
        var field = input.field!;
        field.ActivateInputField();
        field.Text = "";
        field.Insert(text);
        input.Send(field.Text);
        // An input that has gone away counts as closed, so losing the HUD here does not stall the
        // step.
        yield return new AutomationWait(() => input == null || !input.IsOpen, "the chat input to close after sending");
    }

    /// <summary>
    /// A null secondary leaves that slot alone: it is neither pressed nor waited for. PressChoice
    /// has already called Fail when it returns false, so the step just stops.
    /// </summary>
    private IEnumerable<AutomationWait?> ChooseWeapons(string primary, string? secondary)
    {
        yield return new AutomationWait(() => Hud?.choose_weapon_panel is { ActiveInHierarchy: true }, "the weapon-choice panel to show");
        var gui = Hud!;
        var panel = gui.choose_weapon_panel!;
        if (!PressChoice(panel, primary, HudNames.Primaries, "primary")) yield break;
        if (secondary != null && !PressChoice(panel, secondary, HudNames.Secondaries, "secondary")) yield break;
        yield return new AutomationWait(() => gui == null || (gui.setPrimary && (secondary == null || gui.setSecondary)), "the choice to be stored");
    }

    private bool PressChoice(SceneObject panel, string weapon, string[] choices, string what)
    {
        // An exact match wins over one that differs only in case. The result is the spelling from
        // the list, which the object lookup below needs, not the caller's.
        var name = choices.FirstOrDefault(c => c == weapon) ?? choices.FirstOrDefault(c => string.Equals(c, weapon, StringComparison.OrdinalIgnoreCase));
        if (name == null)
        {
            Fail($"no {what} weapon \"{weapon}\" on the weapon-choice panel (choices: {Describe(choices)})");
            return false;
        }
        if (Press(FindObject.Find(panel, name)?.GetComponent<Button>())) return true;
        Fail($"the {what} weapon button \"{name}\" cannot be pressed");
        return false;
    }

    private IEnumerable<AutomationWait?> PressHudButton(string name)
    {
        yield return new AutomationWait(() => VisibleControl(name) != null, $"a visible HUD button \"{name}\"");
        var control = VisibleControl(name)!;
        if (control.GetComponent<Button>() is { } button) Press(button);
        else if (control.GetComponent<OnScreenButton>() is { } touch)
        {
            // A touch control is driven by the virtual button it stands for, whose name may differ
            // from the object name searched for.
            Input.SetButtonDown(touch.ButtonName);
            Input.SetButtonUp(touch.ButtonName);
        }
        yield return null;
    }

    /// <summary>A shown, pressable button (or touch button) of that object name, in any screen of the scene.</summary>
    private SceneObject? VisibleControl(string name)
    {
        // The first match in root order is returned, and within one root ordinary buttons come
        // before touch buttons.
        foreach (var root in _runtime.RootObjects)
        {
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.Name == name && b.IsActiveAndEnabled && b.IsInteractable()) return b.SceneObject;
            foreach (var t in root.GetComponentsInChildren<OnScreenButton>())
                if (t.Name == name && t.IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Reports the unknown name itself, so callers only need to end their step on false.
    /// </summary>
    private bool KnownButton(string name)
    {
        if (Input.ButtonNames.Contains(name)) return true;
        Fail($"no virtual button \"{name}\" (known: {Describe(Input.ButtonNames)})");
        return false;
    }

    /// <summary>Pushes the walk axis fully forward for that long (at a ladder, that climbs it).</summary>
    private IEnumerable<AutomationWait?> Walk(double seconds)
    {
        Input.SetAxis("Vertical", 1f);
        var until = Now + seconds;
        try
        {
            yield return new AutomationWait(() => Now >= until, $"the walk axis to be pushed {seconds} s");
        }
        finally
        {
            // Being in a finally block, this also runs if the iterator is disposed during the
            // wait, so an abandoned step does not leave the player walking.
            Input.SetAxis("Vertical", 0f);
        }
    }

    private IEnumerable<AutomationWait?> Hold(string button, double seconds)
    {
        // Checked before the try block, so an unknown name is neither pressed nor released.
        if (!KnownButton(button)) yield break;
        Input.SetButtonDown(button);
        var until = Now + seconds;
        try
        {
            yield return new AutomationWait(() => Now >= until, $"{button} to be held {seconds} s");
        }
        finally
        {
            Input.SetButtonUp(button);
        }
    }

    /// <summary>Presses the weapon bar's button that holds the weapon: Primary/Secondary (or the chosen weapons'
    /// names), Knife and the two grenades.</summary>
    private IEnumerable<AutomationWait?> SelectWeapon(string weapon)
    {
        yield return new AutomationWait(() => Hud != null, "the match HUD (be in a match first)");
        var index = WeaponBarIndex(weapon);
        if (index < 0)
        {
            Fail($"no weapon button for \"{weapon}\" (the bar holds Primary, Secondary, {WeaponNames.Knife}, {WeaponNames.FreezeGrenade}, {WeaponNames.FireGrenade})");
            yield break;
        }
        var name = HudNames.WeaponButtons[index];
        yield return new AutomationWait(() => VisibleControl(name) != null, $"the weapon button \"{name}\" to show");
        Press(VisibleControl(name)!.GetComponent<Button>());
        yield return null;
    }

    /// <summary>
    /// Maps a name to its position in HudNames.WeaponButtons, so the numbers must follow that
    /// array's order. Slots 0 and 1 also answer to the weapon stored in preferences, or the default
    /// if none is stored; a name matching both gives 0. Returns -1 for no match.
    /// </summary>
    private static int WeaponBarIndex(string weapon)
    {
        static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
        if (Same(weapon, "Primary") || Same(weapon, Preferences.GetString(PreferenceKeys.Primary, GuiManager.DefaultPrimary))) return 0;
        if (Same(weapon, "Secondary") || Same(weapon, Preferences.GetString(PreferenceKeys.Secondary, GuiManager.DefaultSecondary))) return 1;
        if (Same(weapon, WeaponNames.Knife)) return 2;
        if (Same(weapon, WeaponNames.FreezeGrenade)) return 3;
        if (Same(weapon, WeaponNames.FireGrenade)) return 4;
        return -1;
    }

    private IEnumerable<AutomationWait?> Tap(string button)
    {
        if (!KnownButton(button)) yield break;
        // Press and release happen with no yield between them; the two yields afterwards hand
        // control back to the driver twice before the step ends.
        Input.SetButtonDown(button);
        Input.SetButtonUp(button);
        yield return null;
        yield return null;
    }
}
