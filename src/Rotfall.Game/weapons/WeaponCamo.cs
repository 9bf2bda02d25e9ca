using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Weapons;

/// <summary>
/// The camouflage a weapon shows, as the weapon stream carries it: the owner's copy takes the stored choice
/// ("CurCamo" + weapon name); other copies take what the stream says whenever it is set and changes, and pass it
/// on to whatever paints the weapon ("ApplyCamo" with the material name).
/// </summary>
public sealed class WeaponCamo : Component
{
    public const string PreferencePrefix = "CurCamo";
    public const string Default = "default";

    /// <summary>Material names are short; anything longer from the network is not one of ours.</summary>
    public const int MaxNameLength = 64;

    public string? curCamo;

    protected override void Start()
    {
        var view = GetComponentInParent<NetworkView>(includeInactive: true);
        if (view != null && !view.IsMine) return;
        var stored = Preferences.GetString(PreferencePrefix + Name, Default);
        if (string.IsNullOrEmpty(stored) || stored == Default) return;
        curCamo = stored;
        SendMessage("ApplyCamo", stored);
    }

    /// <summary>A camouflage name from the stream; applied only when it is set and differs from the shown one.</summary>
    public void Receive(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name == curCamo) return;
        curCamo = name;
        SendMessage("ApplyCamo", name);
    }
}
