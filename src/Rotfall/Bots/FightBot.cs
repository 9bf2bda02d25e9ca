using System.Numerics;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.UI;

namespace Rotfall.Bots;

/// <summary>
/// A bot that plays its side, through the virtual input and the HUD's buttons only. As a human it picks a
/// primary at random on the weapon-choice panel, wanders, turns to the nearest zombie it can see, fires in
/// bursts with some aim error, reloads, and throws a grenade now and then. As a zombie it chases the nearest
/// human along the navigation grid and bites and claws once in reach. With nobody to fight it wanders.
/// </summary>
public sealed class FightBot
{
    private const float SightRange = 60f;

    /// <summary>Humans open fire inside this range; a zombie further away is only watched.</summary>
    private const float FireRange = 25f;

    /// <summary>Aim error radius in degrees at point-blank range, and how much it grows per metre: bots hit
    /// often up close and seldom far away, like a thumb on a phone.</summary>
    private const float AimError = 2f;
    private const float AimErrorPerMetre = 0.3f;
    private const float TurnRate = 300f;
    private const float BiteReach = 1.05f;
    private const float RepathSeconds = 0.5f;

    private readonly Runtime _runtime;
    private readonly RandomSource _random;
    private readonly WanderBot _wander;
    private readonly WeaponRays _rays = new();
    private readonly NavPath _path = new();
    private SceneObject? _character;
    private SceneObject? _choicePanelSeen;
    private float _burstUntil;
    private float _pauseUntil;
    private float _nextGrenade;
    private float _grenadeDoneAt = float.NegativeInfinity;
    private float _repathAt;
    private int _corner;
    private Vector2 _aimError;
    private float _aimErrorUntil;
    private bool _fireHeld;
    private bool _wandering;
    private float _distractedUntil;
    private float _nextDistraction;

    private FightBot(Runtime runtime)
    {
        _runtime = runtime;
        _random = runtime.Random;
        _wander = WanderBot.CreateDriven(runtime);
    }

    public static FightBot Attach(Runtime runtime)
    {
        var bot = new FightBot(runtime);
        runtime.Hooks.AfterUpdate.Add(bot.Tick);
        return bot;
    }

    /// <summary>The character the bot is fighting now (tests and the log read it).</summary>
    public SceneObject? Target { get; private set; }

    private float Now => _runtime.Clock.Time;

    private void Tick()
    {
        var input = InputSystem.Of(_runtime);
        PickWeaponsWhenAsked();
        var character = GameManager.Instance?.player;
        if (character == null || character.IsDestroyed || character.Tag is not (Tags.Player or Tags.ZombiePlayer))
        {
            Release(input);
            _character = null;
            return;
        }
        if (!ReferenceEquals(character, _character))
        {
            _character = character;
            _nextGrenade = Now + _random.Range(12f, 25f);
            Release(input);
        }

        var zombie = character.Tag == Tags.ZombiePlayer;
        // Humans look away now and then (a glance at the map, a reload in cover); zombies never do.
        if (!zombie && Now > _nextDistraction)
        {
            _distractedUntil = Now + _random.Range(1.5f, 4f);
            _nextDistraction = _distractedUntil + _random.Range(6f, 14f);
        }
        var distracted = !zombie && Now < _distractedUntil;
        Target = distracted ? null : Nearest(character, zombie ? Tags.Player : Tags.ZombiePlayer, needSight: !zombie);
        // A human with no zombie in sight shoots the "Zombies" mode's goblins.
        var creature = false;
        if (Target == null && !zombie && !distracted)
        {
            Target = NearestCreature(character);
            creature = Target != null;
        }
        if (Target == null)
        {
            Release(input);
            if (!_wandering) _wander.Replan();
            _wandering = true;
            _wander.Tick();
            return;
        }
        if (_wandering)
        {
            _wandering = false;
            input.SetAxis("Horizontal", 0f);
        }
        if (zombie) Chase(input, character, Target);
        else Fight(input, character, Target, creature ? CreatureChest : HumanChest);
    }

    // ---- human ---------------------------------------------------------------------------------------------

    /// <summary>The weapon-choice panel: a random primary and the secondary, pressed like a player would.</summary>
    private void PickWeaponsWhenAsked()
    {
        var gui = GuiManager.Instance;
        var panel = gui?.choose_weapon_panel;
        if (panel == null || !panel.ActiveInHierarchy || ReferenceEquals(panel, _choicePanelSeen)) return;
        _choicePanelSeen = panel;
        var primary = HudNames.Primaries[_random.Range(0, HudNames.Primaries.Length)];
        FindObject.Find(panel, primary)?.GetComponent<Button>()?.Press();
        FindObject.Find(panel, HudNames.Secondaries[0])?.GetComponent<Button>()?.Press();
    }

    private const float HumanChest = 1.2f;
    private const float CreatureChest = 0.7f;

    private void Fight(InputSystem input, SceneObject me, SceneObject target, float chestHeight)
    {
        var weapons = me.GetComponent<WeaponManager>();
        var held = weapons?.HeldWeapon;
        var eye = Eye(me);
        var chest = target.Transform.Position + new Vector3(0, chestHeight, 0);
        var distance = Vector3.Distance(eye, chest);

        // Keep some distance: back off when close, close in when far.
        input.SetAxis("Vertical", distance < 4f ? -0.6f : distance > 20f ? 1f : 0f);
        input.SetAxis("Horizontal", MathF.Sin(Now * 0.9f) * 0.6f);

        if (Now > _aimErrorUntil)
        {
            _aimError = _random.InsideUnitCircle() * (AimError + AimErrorPerMetre * distance);
            _aimErrorUntil = Now + _random.Range(0.3f, 0.8f);
        }
        var offAim = Aim(input, me, chest, _aimError);
        if (held == null || weapons == null) return;

        var empty = held.AMMO_IN_CLIP <= 0;
        if (empty && held.HAS_AMMO > 0 && !weapons.reload) Tap(input, "Reload");
        if (empty && held.HAS_AMMO <= 0 && held.type is not (WeaponType.Knife or WeaponType.Grenade))
        {
            PressWeaponButton(held.Name == PrimaryName() ? 1 : 2);
            return;
        }

        // Now and then a grenade when the zombie is at throwing range; the throw switches back by itself.
        if (Now > _nextGrenade && distance is > 8f and < 25f && held.type != WeaponType.Grenade)
        {
            _nextGrenade = Now + _random.Range(15f, 30f);
            if (PressWeaponButton(_random.Value < 0.5f ? 3 : 4)) _grenadeDoneAt = Now + 2f;
            return;
        }
        if (held.type == WeaponType.Grenade && Now > _grenadeDoneAt)
        {
            SetFire(input, false);
            PressWeaponButton(0);
            return;
        }

        // Bursts while roughly on target, short pauses between them.
        if (offAim < 8f && distance < FireRange && Now > _pauseUntil)
        {
            if (!_fireHeld)
            {
                _burstUntil = Now + _random.Range(0.3f, 0.9f);
                SetFire(input, true);
            }
            else if (Now > _burstUntil)
            {
                SetFire(input, false);
                _pauseUntil = Now + _random.Range(0.5f, 1.4f);
            }
        }
        else SetFire(input, false);
    }

    private static string PrimaryName() => Preferences.GetString(PreferenceKeys.Primary, GuiManager.DefaultPrimary);

    private static bool PressWeaponButton(int index)
    {
        var gui = GuiManager.Instance;
        var button = FindObject.Find(gui?.SceneObject, HudNames.WeaponButtons[index])?.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        button.Press();
        return true;
    }

    // ---- zombie ----------------------------------------------------------------------------------------------

    private void Chase(InputSystem input, SceneObject me, SceneObject target)
    {
        var position = me.Transform.Position;
        var goal = target.Transform.Position;
        var flat = Flat(goal - position).Length();
        if (Now > _repathAt)
        {
            _repathAt = Now + RepathSeconds;
            _corner = 0;
            if (Navigation.CalculatePath(position, goal, _path) == NavPathStatus.Invalid) _path.Clear();
        }
        var corners = _path.Corners;
        while (_corner < corners.Count && Flat(corners[_corner] - position).Length() < 0.8f) _corner++;
        var next = _corner < corners.Count && flat > 3f ? corners[_corner] : goal;

        Aim(input, me, next with { Y = Eye(me).Y }, Vector2.Zero, yawOnly: true);
        input.SetAxis("Vertical", flat > 0.8f ? 1f : 0f);
        input.SetAxis("Horizontal", 0f);

        if (flat < BiteReach + 0.5f)
        {
            Aim(input, me, goal + new Vector3(0, 1.2f, 0), Vector2.Zero);
            Tap(input, "ZombieAttack");
            SetFire(input, true);
        }
        else SetFire(input, false);
    }

    // ---- shared ----------------------------------------------------------------------------------------------

    /// <summary>The nearest live character with the tag, seen from the eye (humans need a clear line).</summary>
    private SceneObject? Nearest(SceneObject me, string tag, bool needSight)
    {
        SceneObject? best = null;
        var bestDistance = SightRange;
        var eye = Eye(me);
        foreach (var pm in SceneObject.FindObjectsOfType<PlayerManager>())
        {
            var o = pm.SceneObject;
            if (o == me || o.Tag != tag || pm.death) continue;
            var chest = o.Transform.Position + new Vector3(0, 1.2f, 0);
            var d = Vector3.Distance(eye, chest);
            if (d >= bestDistance) continue;
            if (needSight && (!_rays.Cast(eye, chest - eye, d + 0.5f, me.Transform, out var hit) || !hit.Transform.IsChildOf(o.Transform))) continue;
            best = o;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The nearest live goblin the bot can see.</summary>
    private SceneObject? NearestCreature(SceneObject me)
    {
        SceneObject? best = null;
        var bestDistance = SightRange;
        var eye = Eye(me);
        foreach (var o in SceneObject.FindAllWithTag(Tags.Enemy))
        {
            var chest = o.Transform.Position + new Vector3(0, CreatureChest, 0);
            var d = Vector3.Distance(eye, chest);
            if (d >= bestDistance) continue;
            if (!_rays.Cast(eye, chest - eye, d + 0.5f, me.Transform, out var hit) || !hit.Transform.IsChildOf(o.Transform)) continue;
            best = o;
            bestDistance = d;
        }
        return best;
    }

    private static Vector3 Eye(SceneObject me) =>
        me.GetComponent<PlayerManager>()?.look_camera?.Position ?? me.Transform.Position + new Vector3(0, 1.6f, 0);

    /// <summary>Turns the view towards the point (plus an error in degrees) at a thumb's pace; returns how far off it is.</summary>
    private float Aim(InputSystem input, SceneObject me, Vector3 point, Vector2 errorDegrees, bool yawOnly = false)
    {
        var dt = MathF.Max(_runtime.Clock.FrameDeltaTime, 1e-4f);
        var look = me.GetComponent<FirstPersonController>()?.m_MouseLook;
        var camera = me.GetComponent<PlayerManager>()?.look_camera;
        var from = Eye(me);
        var to = point - from;
        if (to.LengthSquared() < 1e-6f) return 0f;
        var dir = Vector3.Normalize(to);

        var yaw = VectorUtil.SignedAngle(Flat(me.Transform.Forward), Flat(dir), VectorUtil.Up) + errorDegrees.X;
        var turn = Math.Clamp(yaw, -TurnRate * dt, TurnRate * dt);
        var xs = look?.XSensitivity ?? 1f;
        if (MathF.Abs(xs) > 1e-3f) input.AddAxisDelta("Mouse X", turn / xs);
        if (yawOnly || camera == null) return MathF.Abs(yaw);

        // Pitch: positive looks down; "Mouse Y" looks up.
        var wantDown = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * 180f / MathF.PI + errorDegrees.Y;
        var nowDown = MathF.Asin(Math.Clamp(-camera.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        var pitch = Math.Clamp(wantDown - nowDown, -TurnRate * dt, TurnRate * dt);
        var ys = look?.YSensitivity ?? 1f;
        if (MathF.Abs(ys) > 1e-3f) input.AddAxisDelta("Mouse Y", -pitch / ys);
        return MathF.Max(MathF.Abs(yaw - errorDegrees.X), MathF.Abs(wantDown - errorDegrees.Y - nowDown));
    }

    private void SetFire(InputSystem input, bool held)
    {
        if (held == _fireHeld) return;
        _fireHeld = held;
        if (held) input.SetButtonDown("Fire");
        else input.SetButtonUp("Fire");
    }

    private static void Tap(InputSystem input, string button)
    {
        input.SetButtonDown(button);
        input.SetButtonUp(button);
    }

    private void Release(InputSystem input)
    {
        SetFire(input, false);
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
