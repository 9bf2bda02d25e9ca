using System.Numerics;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// Where a weapon sits in the first-person view: the grip's place in front of the camera (metres, camera space),
/// the gun's turn towards the centre, where the left hand holds it (model space; null = one-handed), how hard a
/// shot kicks and how long the reload and fire motions take.
/// </summary>
public sealed record FirstPersonLayout(
    Vector3 Grip, float Yaw, float Pitch, Vector3? LeftHand, float Kick, float FireSeconds, float ReloadSeconds)
{
    private static readonly Dictionary<string, FirstPersonLayout> Layouts = new(StringComparer.Ordinal)
    {
        ["AK47"] = new(new Vector3(0.15f, -0.2f, 0.42f), -3f, 0f, new Vector3(0, 0.0f, 0.31f), 1f, 0.12f, 1.8f),
        ["M4A1"] = new(new Vector3(0.15f, -0.2f, 0.42f), -3f, 0f, new Vector3(0, 0.01f, 0.3f), 0.8f, 0.1f, 1.8f),
        ["Glock"] = new(new Vector3(0.11f, -0.16f, 0.42f), -4f, 0f, new Vector3(-0.02f, -0.035f, 0.0f), 1.2f, 0.15f, 1.3f),
        ["Shotgun"] = new(new Vector3(0.15f, -0.2f, 0.42f), -3f, 0f, new Vector3(0, -0.005f, 0.34f), 2.2f, 0.6f, 2.8f),
        ["Sniper"] = new(new Vector3(0.15f, -0.21f, 0.4f), -3f, 0f, new Vector3(0, -0.03f, 0.3f), 2.5f, 0.8f, 2f),
        ["RPG"] = new(new Vector3(0.22f, -0.17f, 0.5f), -4f, 0f, new Vector3(0, -0.05f, 0.22f), 2f, 0.6f, 2f),
        ["GrenadeLauncher"] = new(new Vector3(0.15f, -0.2f, 0.42f), -3f, 0f, new Vector3(0, -0.045f, 0.27f), 1.8f, 0.5f, 2f),
        ["FlameThrower"] = new(new Vector3(0.15f, -0.2f, 0.42f), -3f, 0f, new Vector3(0, -0.01f, 0.33f), 0.25f, 0.08f, 2f),
        ["Knife"] = new(new Vector3(0.18f, -0.2f, 0.42f), -12f, -20f, null, 0f, 0.35f, 0f),
        ["Fire Grenade"] = new(new Vector3(0.17f, -0.19f, 0.42f), 0f, 0f, null, 0f, 1.5f, 0f),
        ["Freeze Grenade"] = new(new Vector3(0.17f, -0.19f, 0.42f), 0f, 0f, null, 0f, 1.5f, 0f),
    };

    public static FirstPersonLayout? Of(string name) => Layouts.TryGetValue(name, out var l) ? l : null;

    public bool IsGrenade => ReloadSeconds == 0f && Kick == 0f && FireSeconds >= 1f;
}
