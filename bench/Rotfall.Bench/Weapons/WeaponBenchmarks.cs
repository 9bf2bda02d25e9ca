using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Bench.Creatures;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Weapons;

/// <summary>
/// The weapons on one client (the master of a room, offline here, so every hit is delivered in-process):
/// the cost of one shot — a shotgun's three rays across the map-sized world and the three hit reports and
/// damage calls — and of one frame in which twenty characters hold Fire with their rifles. The spawned effects
/// (flash, case, sparks, blood) are left out: they are the effect system's cost, measured with rendering.
/// </summary>
[MemoryDiagnoser]
public class WeaponBenchmarks
{
    private const int Players = 20;
    private Runtime _runtime = null!;
    private readonly List<WeaponManager> _shooters = new();
    private WeaponManager _shooter = null!;
    private Weapon _shotgun = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = CharacterBenchWorld.Create();
        using (_runtime.Enter())
        {
            var rand = new Random(3);
            for (var i = 0; i < Players; i++)
            {
                // In a ring facing the middle, so shots cross the crowd and the buildings.
                var angle = i * MathF.Tau / Players;
                var at = new Vector3(MathF.Sin(angle) * 15f, 0.1f, MathF.Cos(angle) * 15f);
                var character = Network.Instantiate(i % 2 == 0 ? TemplateNames.Human1 : TemplateNames.ZombieBoss, at,
                    RotationUtil.LookRotation(-at with { Y = 0 }))!;
                character.GetComponent<Rotfall.Game.Match.PlayerManager>()!.camera?.SetActive(true);
                _shooters.Add(character.GetComponent<WeaponManager>()!);
            }
        }
        _runtime.Step(30, 1f / 60f);
        using (_runtime.Enter())
        {
            foreach (var m in _shooters)
            {
                m.AddWeaponToInventory(m.Tag == Tags.Player ? WeaponNames.AK47 : WeaponNames.Knife);
                m.hit_particle = null;
                m.blood_particle = null;
                var fps = m.GetComponent<FPSWeaponManager>();
                if (fps != null) (fps.muzzleFlashParticles, fps.bulletCaseParticles) = (null, null);
            }
            _shooter = _shooters[0];
            _shooter.AddWeaponToInventory(WeaponNames.Shotgun);
            _shotgun = _shooter.HeldWeapon!;
            _shotgun.random = 0.05f;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int OneShotgunShot()
    {
        using var scope = _runtime.Enter();
        _shotgun.NEXT_ATTACK_EVENT = 0f;
        _shotgun.AMMO_IN_CLIP = _shotgun.CLIP_SIZE;
        _shooter.player_controller!.aiming = true;
        _shooter.TryAttack();
        _shooter.StopAllSequences();
        return _shooter.ShotsFired;
    }

    [Benchmark]
    public void FirefightFrameOfTwentyPlayers()
    {
        using (_runtime.Enter())
        {
            VirtualInput.SetButtonDown("Fire");
            foreach (var m in _shooters)
            {
                var held = m.HeldWeapon;
                if (held == null) continue;
                held.AMMO_IN_CLIP = Math.Max(held.AMMO_IN_CLIP, 1);
                held.HAS_AMMO = 90;
            }
        }
        _runtime.Step(1f / 60f);
    }
}
