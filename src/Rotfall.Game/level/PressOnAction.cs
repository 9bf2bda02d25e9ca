using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Level;

/// <summary>The "Action" key (E) presses a HUD button while it is shown, so a desktop player uses switches like a touch player.</summary>
public sealed class PressOnAction : Component
{
    public const string ActionButton = "Action";

    protected override void Update()
    {
        if (!VirtualInput.GetButtonDown(ActionButton)) return;
        var button = GetComponent<Button>();
        if (button != null && button.Interactable) button.Press();
    }
}
