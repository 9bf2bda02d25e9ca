using System.Collections;
using System.Globalization;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons;

/// <summary>
/// The per-player weapon component, on every copy of every character. It owns the weapons, knows which one is
/// held and runs everything a player does with one. This half is the inventory and the selection; firing and
/// reloading, the network half, melee and projectiles are the other partial files.
/// </summary>
public sealed partial class WeaponManager : NetworkBehaviour
{
    /// <summary>The inventory never grows past this through <see cref="AddWeaponToInventory"/>.</summary>
    public const int MaxInventory = 5;

    public List<Weapon> allWeapons = new();
    public List<Weapon> weapons = new();
    public int current_local_weapon;
    public int current_network_weapon;
    public Template? hit_particle;
    public Template? blood_particle;
    public Transform? rpg_point;
    public Transform? grenadelauncher_point;
    public Transform? grenade_point;
    public SceneObject? knife_model;
    public string network_weapon = "";
    public bool attack;
    public bool reload;
    public bool network_attack;
    public bool network_local_attack;
    public Animator? animator;
    public AudioSource? fire_audio_source;
    public PlayerManager? player_manager;
    public GuiManager? gui_manager;
    public PlayerMyController? player_controller;
    public float timeStamp;

    private FirstPersonController? _motor;

    public int current_weapon => IsMine ? current_local_weapon : current_network_weapon;

    /// <summary>The held weapon, or null while the inventory is empty or the index is stale.</summary>
    public Weapon? HeldWeapon
    {
        get
        {
            var i = current_weapon;
            return i >= 0 && i < weapons.Count ? weapons[i] : null;
        }
    }

    public bool IS_RELOADING => HeldWeapon is { } w && GameClock.FixedTime < w.NEXT_RELOAD_EVENT;
    public float MOTION_TYPE_MOVEMENT_DIRECTIONAL => HeldWeapon?.MOTION_TYPE_MOVEMENT_DIRECTIONAL ?? 0f;
    public float MOTION_TYPE_MOVEMENT_BASE => HeldWeapon?.MOTION_TYPE_MOVEMENT_BASE ?? 0f;
    public float MOTION_TYPE_ATTACK => HeldWeapon?.MOTION_TYPE_ATTACK ?? 0f;
    public float MOTION_TYPE_RELOAD => HeldWeapon?.MOTION_TYPE_RELOAD ?? 0f;

    /// <summary>The weapon this copy shows: the held one on the owner's, the streamed one elsewhere.</summary>
    public string? ShownWeaponName
    {
        get
        {
            if (IsMine) return HeldWeapon?.Name;
            Weapon? shown = null;
            foreach (var w in allWeapons)
                if (w != null && w.SceneObject.ActiveSelf) shown = w;
            return shown?.Name;
        }
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        fire_audio_source = GetComponent<AudioSource>();
        player_manager = GetComponent<PlayerManager>();
        player_controller = GetComponent<PlayerMyController>();
        _motor = GetComponent<FirstPersonController>();
        gui_manager = GuiManager.Instance;
    }

    protected override void Start()
    {
        if (IsMine) StartSequence(InventoryCheck());
    }

    /// <summary>Shortly after spawn the owner's inventory keeps only the weapons he owns (knife and grenades always).
    /// It runs here rather than on each weapon, so a weapon hidden before the check (an early pick on the choice
    /// panel hides the others) is still checked.</summary>
    private IEnumerator InventoryCheck()
    {
        yield return Wait.Seconds(InventoryCheckDelay);
        var held = HeldWeapon;
        weapons.RemoveAll(w => w == null || !w.isWeaponInInventory);
        var index = held != null ? weapons.IndexOf(held) : -1;
        current_local_weapon = index >= 0 ? index : 0;
        for (var i = 0; i < weapons.Count; i++)
            if (i != current_local_weapon && weapons[i].SceneObject.ActiveSelf) weapons[i].SceneObject.SetActive(false);
        foreach (var w in allWeapons)
            if (w != null && !weapons.Contains(w) && w.SceneObject.ActiveSelf) w.SceneObject.SetActive(false);
        UpdateBulletText();
    }

    public const float InventoryCheckDelay = 0.1f;

    private GuiManager? Gui => gui_manager != null ? gui_manager : gui_manager = GuiManager.Instance;

    // ---- selection -------------------------------------------------------------------------------------------

    /// <summary>Holds the inventory's weapon of that name (the last one when two match; entry 0 when none does).
    /// An empty weapon other than the knife cannot be selected.</summary>
    public void ChangeWeapon(string weaponString)
    {
        if (weapons.Count == 0) return;
        var target = 0;
        for (var i = 0; i < weapons.Count; i++)
            if (weapons[i] != null && weapons[i].Name == weaponString) target = i;
        var entry = weapons[target];
        if (entry == null) return;
        if (entry.HAS_AMMO == 0 && entry.AMMO_IN_CLIP == 0 && weaponString != WeaponNames.Knife) return;

        if (IsMine) current_local_weapon = target;
        else current_network_weapon = target;
        for (var i = 0; i < weapons.Count; i++)
            if (i != target) weapons[i]?.SceneObject.SetActive(false);
        entry.SceneObject.SetActive(true);
        if (IsMine)
        {
            ApplySpeedBonus();
            UpdateBulletText();
        }
    }

    /// <summary>Gives the player a weapon of the template (at most five in the inventory: a sixth replaces the
    /// fifth entry), holds it and fills it.</summary>
    public void AddWeaponToInventory(string w)
    {
        Weapon? added = null;
        var owned = false;
        foreach (var entry in weapons)
            if (entry != null && entry.Name == w) owned = true;
        foreach (var entry in allWeapons)
        {
            if (entry == null || entry.Name != w) continue;
            if (!owned)
            {
                if (weapons.Count == MaxInventory)
                {
                    weapons[4]?.SceneObject.SetActive(false);
                    weapons.RemoveAt(4);
                }
                weapons.Add(entry);
                owned = true;
            }
            added = entry;
        }
        // A name the template does not carry (a newer peer's weapon, a typo) changes nothing.
        if (added == null) return;

        for (var i = 0; i < weapons.Count; i++)
        {
            if (weapons[i] == null) continue;
            if (weapons[i] == added)
            {
                if (IsMine) current_local_weapon = i;
                weapons[i].SceneObject.SetActive(true);
            }
            else weapons[i].SceneObject.SetActive(false);
        }
        added.isWeaponInInventory = true;
        added.HAS_AMMO = added.AMMO_STARTED_WITH;
        added.AMMO_IN_CLIP = added.CLIP_SIZE;
        if (IsMine) ApplySpeedBonus();
        UpdateBulletText();
    }

    /// <summary>What the player carries: each weapon's name with its clip and reserve, and the held one.</summary>
    public sealed record Loadout(IReadOnlyList<(string Name, int Clip, int Reserve)> Weapons, string? Held);

    public Loadout TakeLoadout()
    {
        var list = new List<(string, int, int)>();
        foreach (var w in weapons)
            if (w != null) list.Add((w.Name, w.AMMO_IN_CLIP, w.HAS_AMMO));
        return new Loadout(list, HeldWeapon?.Name);
    }

    /// <summary>
    /// Gives a fresh character (the one a vehicle lets out) what the player carried before: the same weapons with
    /// the same ammunition, holding the same one.
    /// </summary>
    public void RestoreLoadout(Loadout loadout)
    {
        foreach (var (name, clip, reserve) in loadout.Weapons)
        {
            AddWeaponToInventory(name);
            foreach (var w in weapons)
            {
                if (w == null || w.Name != name) continue;
                w.AMMO_IN_CLIP = Math.Clamp(clip, 0, Math.Max(0, w.CLIP_SIZE));
                w.HAS_AMMO = Math.Max(0, reserve);
            }
        }
        if (loadout.Held != null) ChangeWeapon(loadout.Held);
        UpdateBulletText();
    }

    /// <summary>Called by the weapon bonuses with 1 (M4A1), 2 (AK47), 3 (Shotgun), 4 (RPG): the bonus weapon is added
    /// and held like a pick from the choice panel. Other numbers do nothing.</summary>
    public void AddWeapon(int number_weapon)
    {
        var name = WeaponNames.ForBonus(number_weapon);
        if (name != null) AddWeaponToInventory(name);
    }

    public void OnPlayerDeath()
    {
        network_attack = false;
        attack = false;
    }

    /// <summary>The HUD's ammunition text: clip and reserve of the held weapon, "30/90".</summary>
    public void UpdateBulletText()
    {
        if (!IsMine) return;
        var text = Gui?.bullets_text;
        var held = HeldWeapon;
        if (text == null || held == null) return;
        text.Value = held.AMMO_IN_CLIP.ToString(CultureInfo.InvariantCulture) + "/" + held.HAS_AMMO.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The knife lets a human run a little faster; the bonus follows the held weapon.</summary>
    private void ApplySpeedBonus()
    {
        var motor = _motor;
        if (motor == null) return;
        var bonus = HeldWeapon?.speedBonus ?? 0f;
        motor.weaponSpeedBonus = bonus;
    }

    /// <summary>The character's main camera on this client (the aim rays and launch rotations start there).</summary>
    private Camera? AimCamera
    {
        get
        {
            var main = Camera.Main;
            if (main != null) return main;
            return player_manager?.look_camera?.SceneObject.GetComponent<Camera>();
        }
    }
}
