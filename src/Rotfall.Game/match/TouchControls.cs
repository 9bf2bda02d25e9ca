using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>
/// Shows the on-screen touch controls only when they are wanted: chosen in the settings (preference
/// "TouchControls", off by default on a desktop) or once the screen has been touched in this match. The virtual
/// buttons they feed are the same either way.
/// </summary>
public sealed class TouchControls : Component
{
    public const string PreferenceKey = "TouchControls";

    public SceneObject? controls;
    public Toggle? settingToggle;

    public bool touched;

    public static bool Chosen => Preferences.GetInt(PreferenceKey, 0) == 1;

    public static void Choose(bool on)
    {
        Preferences.SetInt(PreferenceKey, on ? 1 : 0);
        Preferences.Save();
    }

    protected override void Start()
    {
        if (settingToggle == null) return;
        settingToggle.SetIsOnWithoutNotify(Chosen);
        settingToggle.OnValueChanged.AddListener(Choose);
    }

    protected override void Update()
    {
        if (!touched)
        {
            var pointers = InputSystem.Of(Runtime).Pointers;
            for (var i = 0; i < pointers.Count; i++)
                if (pointers[i].Id != InputSystem.MousePointerId) touched = true;
        }
        var show = touched || Chosen;
        if (controls != null && controls.ActiveSelf != show) controls.SetActive(show);
    }
}
