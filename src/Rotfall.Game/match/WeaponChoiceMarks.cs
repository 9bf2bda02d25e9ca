using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// Marks the chosen primary and secondary on the weapon-choice panel, and closes the panel once both are chosen in
/// this window, so the player gets the pointer and the view back (the weapon sequence then has nothing to default).
/// </summary>
public sealed class WeaponChoiceMarks : Component
{
    /// <summary>The fill of a chosen weapon's button.</summary>
    public static readonly Color ChosenFill = new(0.24f, 0.55f, 0.22f, 0.95f);

    public GuiManager? gui;
    public (Button Button, string Weapon, bool Primary)[] buttons = Array.Empty<(Button, string, bool)>();

    private Color _normal;
    private bool _hasNormal;
    private (bool Primary, bool Secondary) _chosenHere;

    // Each window starts afresh: choices from an earlier one do not close it.
    protected override void OnEnable() => _chosenHere = (false, false);

    /// <summary>Called by the panel's buttons.</summary>
    public void Chose(bool primary)
    {
        _chosenHere = primary ? (true, _chosenHere.Secondary) : (_chosenHere.Primary, true);
        if (_chosenHere.Primary && _chosenHere.Secondary) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (gui == null) return;
        var primary = gui.setPrimary ? Preferences.GetString(PreferenceKeys.Primary) : null;
        var secondary = gui.setSecondary ? Preferences.GetString(PreferenceKeys.Secondary) : null;
        foreach (var (button, weapon, isPrimary) in buttons)
        {
            var image = button?.SceneObject.GetComponent<Image>();
            if (image == null) continue;
            if (!_hasNormal)
            {
                _normal = image.Color;
                _hasNormal = true;
            }
            var chosen = weapon == (isPrimary ? primary : secondary);
            image.Color = chosen ? ChosenFill : _normal;
        }
    }
}
