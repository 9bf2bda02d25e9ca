using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>The nickname prompt shown once per installation, on the main menu's scene object.</summary>
public sealed class FirstTimeJoin : Component
{
    public const string EmptyNameMessage = "You Have Not Entered A Username!";

    public SceneObject? FirstTimeJoinPanel;
    public Text? placeHolder;
    public Text? info;

    protected override void OnEnable()
    {
        if (Preferences.GetInt(PreferenceKeys.IfFirstTimeJoinInputName, 0) == 1) return;
        // Marked as shown before the player types, and saved, so it never comes back even if the game is closed now.
        Preferences.SetInt(PreferenceKeys.IfFirstTimeJoinInputName, 1);
        Preferences.Save();
        FirstTimeJoinPanel?.SetActive(true);
    }

    public void ClosePanel()
    {
        // The placeholder shows exactly while the field is empty.
        if (placeHolder != null && placeHolder.Enabled)
        {
            if (info != null) info.Value = EmptyNameMessage;
            return;
        }
        FirstTimeJoinPanel?.SetActive(false);
        GetComponent<MainMenu>()?.UpdateName();
    }
}
