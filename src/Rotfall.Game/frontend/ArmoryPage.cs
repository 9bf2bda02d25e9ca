using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>
/// The main menu's armory: one weapon at a time turns on a turntable, and the player picks its camouflage,
/// which is stored as "CurCamo" + weapon name (the match applies it to that weapon). Only the offered
/// camouflages are ever written; a stored name that is no longer offered reads as "default".
/// </summary>
public sealed class ArmoryPage : Component
{
    public string[] weapons = Array.Empty<string>();

    /// <summary>The offered camouflages, "default" (the weapon's own look) first.</summary>
    public string[] camos = { PreferenceKeys.DefaultCamo };

    public SceneObject? page;

    /// <summary>Menu panels the page covers; hidden while it is open.</summary>
    public SceneObject[] hideWhileOpen = Array.Empty<SceneObject>();
    /// <summary>The stand, its plinth and lights: shown only while the page is open.</summary>
    public SceneObject? stage;

    /// <summary>What turns, carrying the model.</summary>
    public Transform? turntable;
    public Text? weaponLabel;
    public Text? camoLabel;
    public float degreesPerSecond = 40f;

    /// <summary>Builds the named weapon's model on the turntable (the content knows the models).</summary>
    public Func<string, Transform, SceneObject?>? buildModel;

    /// <summary>Shows a camouflage on a model ("default" = its own materials).</summary>
    public Action<SceneObject, string>? paint;

    /// <summary>Told the camouflage on show, so the page can mark its button.</summary>
    public Action<string>? camoShown;

    private int _index;
    private SceneObject? _model;

    public string CurrentWeapon => weapons.Length == 0 ? "" : weapons[_index];
    public SceneObject? Model => _model;

    public static string StoredCamo(string weapon, IReadOnlyCollection<string> offered)
    {
        var stored = Preferences.GetString(PreferenceKeys.CurCamoPrefix + weapon, PreferenceKeys.DefaultCamo);
        return offered.Contains(stored) ? stored : PreferenceKeys.DefaultCamo;
    }

    public void Open()
    {
        foreach (var o in hideWhileOpen) o.SetActive(false);
        page?.SetActive(true);
        stage?.SetActive(true);
        ShowWeapon(_index);
    }

    public void Close()
    {
        var wasOpen = page != null && page.ActiveSelf;
        page?.SetActive(false);
        stage?.SetActive(false);
        if (wasOpen) foreach (var o in hideWhileOpen) o.SetActive(true);
    }

    public void NextWeapon() => ShowWeapon(_index + 1);
    public void PreviousWeapon() => ShowWeapon(_index - 1);

    public void ShowWeapon(int index)
    {
        if (weapons.Length == 0) return;
        _index = ((index % weapons.Length) + weapons.Length) % weapons.Length;
        if (_model != null) Destroy(_model);
        _model = turntable != null ? buildModel?.Invoke(CurrentWeapon, turntable) : null;
        if (weaponLabel != null) weaponLabel.Value = CurrentWeapon;
        Show(StoredCamo(CurrentWeapon, camos));
    }

    /// <summary>Stores and shows a camouflage for the weapon on show; a name that is not offered changes nothing.</summary>
    public void PickCamo(string camo)
    {
        if (weapons.Length == 0 || Array.IndexOf(camos, camo) < 0) return;
        Preferences.SetString(PreferenceKeys.CurCamoPrefix + CurrentWeapon, camo);
        Show(camo);
    }

    protected override void Update()
    {
        if (turntable == null || page == null || !page.ActiveSelf) return;
        turntable.LocalRotation *= Quaternion.CreateFromAxisAngle(VectorUtil.Up, degreesPerSecond * MathF.PI / 180f * Runtime.Clock.DeltaTime);
    }

    private void Show(string camo)
    {
        if (_model != null) paint?.Invoke(_model, camo);
        if (camoLabel != null) camoLabel.Value = camo == PreferenceKeys.DefaultCamo ? "Standard issue" : camo;
        camoShown?.Invoke(camo);
    }
}
