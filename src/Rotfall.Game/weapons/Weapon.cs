using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons;

/// <summary>
/// One weapon of a character: its kind, ammunition, pace and damage, and what happens when it is shown or
/// hidden. The object's name is the weapon's identity. On the owner's copy a weapon the player does not own
/// leaves the inventory shortly after spawn (knife and grenades always stay; see the manager's inventory check).
/// </summary>
public sealed class Weapon : Component
{
    public WeaponType type;
    public int HAS_AMMO;
    public int AMMO_STARTED_WITH;
    public int CLIP_SIZE;
    public int AMMO_IN_CLIP;
    public float MOTION_TYPE_MOVEMENT_DIRECTIONAL;
    public float MOTION_TYPE_MOVEMENT_BASE;
    public float MOTION_TYPE_ATTACK;
    public float MOTION_TYPE_RELOAD;
    public float ATTACK_RATE = 0.35f;
    public float RELOAD_RATE = 1f;
    public float NEXT_ATTACK_EVENT;
    public float NEXT_RELOAD_EVENT;
    public float damage;
    public float random;
    public NetworkView? netView;
    public bool isWeaponInInventory;
    public SceneObject? FPSWeapon;
    public bool firstEnable;
    public AudioClip? fire_sound;

    /// <summary>Extra walk and run speed while this weapon is held (the human knife).</summary>
    public float speedBonus;

    private bool _awoken;

    public bool IS_ATTACKING => GameClock.FixedTime < NEXT_ATTACK_EVENT;
    public bool IS_RELOADING => GameClock.FixedTime < NEXT_RELOAD_EVENT;
    public bool CLIP_EMPTY => AMMO_IN_CLIP <= 0;
    public bool CLIP_FULL => AMMO_IN_CLIP == CLIP_SIZE;
    public bool HAS_AMMO_BOOL => HAS_AMMO > 0;

    private bool Mine => netView == null || netView.IsMine;

    public void RefillAmmo()
    {
        HAS_AMMO = AMMO_STARTED_WITH;
        AMMO_IN_CLIP = CLIP_SIZE;
    }

    protected override void Awake()
    {
        AMMO_STARTED_WITH = HAS_AMMO;
        // Known at wake, before anything can hide the weapon: owned when the preference says so, and the knife
        // and grenades always.
        if (Preferences.GetInt(Name, 0) == 1 || type is WeaponType.Knife or WeaponType.Grenade) isWeaponInInventory = true;
        _awoken = true;
    }

    protected override void OnEnable()
    {
        if (!_awoken || !Mine) return;
        if (FPSWeapon != null)
        {
            FPSWeapon.SetActive(true);
            var manager = GetComponentInParent<WeaponManager>(includeInactive: true);
            if (firstEnable && manager != null && manager.HeldWeapon == this) FPSWeapon.SendMessage("DrawAnimation");
            firstEnable = true;
        }

        var sniperAim = FindObject.Find(SceneObject.FindWithTag(Tags.PlayerCanvas), "SniperAim");
        if (sniperAim == null) return;
        if (Name == WeaponNames.Sniper)
        {
            sniperAim.SetActive(true);
            return;
        }
        sniperAim.GetComponent<SniperScopeToggle>()?.ZoomOut();
        sniperAim.SetActive(false);
        var camera = Camera.Main;
        if (camera != null) camera.FieldOfView = ViewSettings.FieldOfView;
    }

    protected override void OnDisable()
    {
        if (FPSWeapon != null) FPSWeapon.SetActive(false);
    }
}
