using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons.Models;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// Runs the showcase's fixed programme, so screenshots taken at known times show known things: each weapon in
/// first person for <see cref="SlotSeconds"/> (drawn, then fired at the wall and the zombie), then another player
/// holding and firing a rifle, then a rocket crossing the view and its explosion.
/// </summary>
public sealed class WeaponShowcase : Component
{
    public const float SlotSeconds = 2f;
    public const float FireFrom = 0.5f;

    private int _slot = -1;
    private float _nextShot;
    private SceneObject? _rocket;
    private bool _exploded;

    public List<SceneObject> Views { get; } = new();

    /// <summary>The zombie's clawed arms, shown after the weapons (the view is named "Knife" like the knife's).</summary>
    public SceneObject? Claws { get; set; }
    public Transform? FirstPersonCamera { get; set; }
    public Transform? ThirdPersonCamera { get; set; }
    public SceneObject? Shooter { get; set; }
    public Transform? ShooterMuzzle { get; set; }
    public Vector3 WallPoint { get; set; }
    public Vector3 ZombiePoint { get; set; }
    public Vector3 RocketFrom { get; set; }
    public Vector3 RocketTo { get; set; }

    /// <summary>What is on show: a weapon name, "third person", "rocket" or "explosion".</summary>
    public string Showing { get; private set; } = "";

    public float ThirdPersonAt => Views.Count * SlotSeconds;
    public float RocketAt => ThirdPersonAt + 4f;

    protected override void Update()
    {
        var t = Runtime.Clock.Time;
        if (t < ThirdPersonAt) FirstPerson(t);
        else if (t < RocketAt) ThirdPerson(t);
        else Rocket(t);
    }

    private void FirstPerson(float t)
    {
        var slot = (int)(t / SlotSeconds);
        var view = Views[slot];
        var fps = view.GetComponent<FPSWeapon>()!;
        if (slot != _slot)
        {
            if (_slot >= 0) Views[_slot].SetActive(false);
            _slot = slot;
            view.SetActive(true);
            fps.DrawAnimation();
            Showing = view == Claws ? "zombie claws" : view.Name;
            _nextShot = slot * SlotSeconds + FireFrom;
        }
        if (t < _nextShot) return;
        var layout = FirstPersonLayout.Of(view.Name)!;
        // Faster than the real rate, so a screenshot at any moment of the burst catches a flash.
        _nextShot = t + MathF.Min(layout.FireSeconds, 0.08f) + (layout.IsGrenade || view.Name == "Knife" ? 0.6f : 0f);
        fps.FireAnimation();
        if (view.Name == "Knife") { fps.KnifeHitSound(); Hit(WallPoint, blood: false); return; }
        if (layout.IsGrenade) return;
        fps.MuzzleFlash();
        if (FindObject.Find(view, WeaponNames.BulletCasePoint) != null) fps.BulletCase();
        var odd = ((int)(t * 20f) & 1) == 0;
        Hit(odd ? WallPoint : ZombiePoint, blood: !odd);
    }

    private void ThirdPerson(float t)
    {
        if (Showing != "third person")
        {
            Views[^1].SetActive(false);
            Showing = "third person";
            SwitchTo(ThirdPersonCamera);
            Shooter?.GetComponent<Animator>()?.SetBool("aiming", true);
        }
        if (t < _nextShot || ShooterMuzzle == null) return;
        _nextShot = t + 0.09f;
        Shooter?.GetComponent<Animator>()?.SetTrigger("attack");
        ArmoryEffects.MuzzleFlash(ShooterMuzzle.Position, ShooterMuzzle.Rotation);
    }

    private void Rocket(float t)
    {
        var flown = t - RocketAt;
        if (_rocket == null && !_exploded)
        {
            SwitchTo(FirstPersonCamera);
            Showing = "rocket";
            var dir = Vector3.Normalize(RocketTo - RocketFrom);
            _rocket = Templates.Instantiate(TemplateNames.Rocket, RocketFrom, RotationUtil.LookRotation(dir));
            var body = _rocket?.GetComponent<Platform.Physics.RigidBody>();
            if (body != null) body.IsKinematic = true;
        }
        if (_rocket == null) return;
        const float seconds = 2.5f;
        _rocket.Transform.Position = Vector3.Lerp(RocketFrom, RocketTo, MathF.Min(1f, flown / seconds));
        if (flown < seconds || _exploded) return;
        _exploded = true;
        Showing = "explosion";
        var model = FindObject.Find(_rocket, "Model");
        model?.SetActive(false);
        FindObject.Find(_rocket, "Explosion")?.GetComponent<ParticleSystem>()?.Play();
        SceneObject.Destroy(_rocket, 3f);
    }

    private static void Hit(Vector3 point, bool blood)
    {
        var jitter = new Vector3(Rand.Range(-0.25f, 0.25f), Rand.Range(-0.2f, 0.2f), 0);
        var facing = RotationUtil.LookRotation(-Vector3.UnitZ);
        if (blood) ArmoryEffects.Blood(point + jitter, facing);
        else ArmoryEffects.HitSparks(point + jitter, facing);
    }

    private void SwitchTo(Transform? camera)
    {
        if (camera == null) return;
        foreach (var c in new[] { FirstPersonCamera, ThirdPersonCamera })
            if (c?.SceneObject.GetComponent<Camera>() is { } cam) cam.Enabled = c == camera;
    }
}
