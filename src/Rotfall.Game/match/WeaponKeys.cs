/*
 * Polls one virtual button per array slot each frame and presses that slot's UI button, so array
 * order decides the key.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>Keys 1 to 5 ("Weapon1" … "Weapon5") press the weapon buttons "Weapon" … "Weapon (4)" while they are shown.</summary>
public sealed class WeaponKeys : Component
{
    public Button?[] buttons = Array.Empty<Button?>();

    protected override void Update()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // A null slot is skipped but keeps its number, so later keys do not shift.
            if (b == null || !b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            if (VirtualInput.GetButtonDown(VirtualName(i))) b.Press();
        }
    }

    /// <summary>
    /// Slots count from 0, names from 1: index 0 gives "Weapon1".
    /// </summary>
    public static string VirtualName(int index) => "Weapon" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
