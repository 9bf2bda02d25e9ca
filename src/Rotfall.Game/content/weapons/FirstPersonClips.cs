/*
 * Builds the animation clips of a first-person weapon in code and adds them to two players, one
 * for the hands and one for the gun. AddTo is the entry point: it works out the clip names, then
 * takes the knife, grenade or firearm path. Both players get the same names, so one name can be
 * played on the two together, even where the gun's clip has no tracks. Hands clips key the empty
 * path, which is the whole view, and gun clips key parts by name. Keys hold a time in seconds, a
 * position offset and a rotation, with zero as the rest pose.
 */
using System.Numerics;
using Rotfall.Platform.Animation;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The keyed motions of a first-person view, named as the view plays them: N_idle, N_draw, N_fire1 (the Glock's
/// N_firesingle), N_reload, and for the knife idle, draw and stab. The hands' clips move the whole view (the gun
/// rides in the hands); the gun's clips move its parts (magazine out and in, slide, pump).
/// </summary>
public static class FirstPersonClips
{
    /// <summary>Far below the view: where a part goes while it is not there (the fired rocket).</summary>
    private static readonly Vector3 Hidden = new(0, -3f, 0);

    /// <summary>
    /// The claws flag matters only together with the weapon name "Knife", where it swaps the stab
    /// for a swipe under the same clip name.
    /// </summary>
    public static void AddTo(ClipPlayer hands, ClipPlayer gun, string weapon, FirstPersonLayout layout, bool claws = false)
    {
        var knife = weapon == "Knife";
        var prefix = weapon.ToLowerInvariant();
        // The knife uses bare names such as "idle"; others get the lower-case weapon name in
        // front, so "AK47" gives "ak47_idle".
        string Name(string suffix) => knife ? suffix : prefix + "_" + suffix;
        var fireName = knife ? "stab" : weapon == "Glock" ? prefix + "_firesingle" : prefix + "_fire1";

        Both(hands, gun, Idle(Name("idle")));
        Both(hands, gun, Draw(Name("draw")));
        if (knife)
        {
            hands.AddClip(claws ? Swipe(fireName) : Stab(fireName));
            // Has no tracks: the gun's parts stay still, but the name exists on this player too.
            gun.AddClip(new AnimationClip(fireName, 0.35f));
            return;
        }
        if (layout.IsGrenade)
        {
            hands.AddClip(Throw(fireName, layout.FireSeconds));
            gun.AddClip(new AnimationClip(fireName, layout.FireSeconds));
            // Grenades are never reloaded, but the reload key still asks; it shows nothing.
            Both(hands, gun, new AnimationClip(Name("reload"), 0.1f));
            return;
        }
        // Kick and GunFire derive their length from the same FireSeconds, and the two reload clips
        // share ReloadSeconds, which keeps hands and gun in step.
        hands.AddClip(Kick(fireName, layout));
        gun.AddClip(GunFire(fireName, weapon, layout));
        hands.AddClip(ReloadHands(Name("reload"), layout.ReloadSeconds));
        gun.AddClip(ReloadGun(Name("reload"), weapon, layout.ReloadSeconds));
    }

    /// <summary>
    /// The gun gets a trackless twin with the same name, length and looping, so the hands alone
    /// move the view. It is a separate clip, so tracks added to one do not appear on the other.
    /// </summary>
    private static void Both(ClipPlayer hands, ClipPlayer gun, AnimationClip clip)
    {
        hands.AddClip(clip);
        gun.AddClip(new AnimationClip(clip.Name, clip.Length, clip.Loop));
    }

    /// <summary>
    /// The first and last keys are equal, so the loop closes without a jump.
    /// </summary>
    private static AnimationClip Idle(string name)
    {
        var clip = new AnimationClip(name, 3f, loop: true);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(1.5f, new Vector3(0.002f, -0.005f, 0f), new Vector3(0.6f, 0.4f, 0f))
            .Key(3f, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Starts below the view with no rest key before it, so the weapon appears from there at once.
    /// It rises slightly past the rest pose at 0.3 and settles at 0.4.
    /// </summary>
    private static AnimationClip Draw(string name)
    {
        var clip = new AnimationClip(name, 0.4f);
        clip.Track("")
            .Key(0f, new Vector3(0.02f, -0.28f, -0.06f), new Vector3(40f, 0f, -12f))
            .Key(0.3f, new Vector3(0f, 0.005f, 0f), new Vector3(-2f, 0f, 0f))
            .Key(0.4f, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// The recoil peaks at 0.03 seconds, or at 30% of the clip when that is sooner: a length of
    /// 0.06 peaks at 0.018. This keeps the peak well before the end. The layout's Kick scales both
    /// movement and rotation, and 0 gives none.
    /// </summary>
    private static AnimationClip Kick(string name, FirstPersonLayout layout)
    {
        var len = MathF.Max(0.06f, layout.FireSeconds);
        var k = layout.Kick;
        var clip = new AnimationClip(name, len);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(MathF.Min(0.03f, len * 0.3f), new Vector3(0f, 0.006f * k, -0.03f * k), new Vector3(-4f * k, 0.6f * k, 0f))
            .Key(len, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Weapons without a case get a clip with no moving parts. Key times are fixed seconds, not
    /// shares of the length, so FireSeconds must reach 0.09 for the Glock, 0.5 for the shotgun and
    /// 0.65 for the sniper for the motion to finish. The RPG's warhead and the launcher's drum do
    /// not end at rest.
    /// </summary>
    private static AnimationClip GunFire(string name, string weapon, FirstPersonLayout layout)
    {
        var len = MathF.Max(0.06f, layout.FireSeconds);
        var clip = new AnimationClip(name, len);
        switch (weapon)
        {
            case "Glock":
                // The slide runs back and returns.
                clip.Track("Slide").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.03f, new Vector3(0, 0, -0.035f), Vector3.Zero)
                    .Key(0.09f, Vector3.Zero, Vector3.Zero);
                break;
            case "Shotgun":
                // Rack the pump once the kick has settled.
                clip.Track("Pump").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.22f, Vector3.Zero, Vector3.Zero)
                    .Key(0.36f, new Vector3(0, 0, -0.09f), Vector3.Zero).Key(0.5f, Vector3.Zero, Vector3.Zero);
                break;
            case "Sniper":
                // Work the bolt.
                foreach (var part in new[] { "BoltHandle", "BoltKnob" })
                    clip.Track(part).Key(0f, Vector3.Zero, Vector3.Zero).Key(0.3f, Vector3.Zero, Vector3.Zero)
                        .Key(0.45f, new Vector3(0, 0.01f, -0.06f), Vector3.Zero).Key(0.65f, Vector3.Zero, Vector3.Zero);
                break;
            case "RPG":
                // The round has gone; it shows again with the reload.
                clip.Track("Warhead").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.02f, Hidden, Vector3.Zero);
                break;
            case "GrenadeLauncher":
                clip.Track("Drum").Key(0f, Vector3.Zero, Vector3.Zero).Key(0.2f, Vector3.Zero, new Vector3(0, 0, 60f));
                break;
        }
        return clip;
    }

    /// <summary>
    /// Tilts the view while the gun's parts move. The outer keys sit 0.25 seconds from either end,
    /// so the length must exceed 0.5 to keep them in order; at 2 seconds they fall at 0.25, 1 and
    /// 1.75.
    /// </summary>
    private static AnimationClip ReloadHands(string name, float len)
    {
        var clip = new AnimationClip(name, len);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(0.25f, new Vector3(-0.03f, -0.06f, 0.02f), new Vector3(12f, -8f, 28f))
            .Key(len * 0.5f, new Vector3(-0.03f, -0.07f, 0.02f), new Vector3(14f, -8f, 30f))
            .Key(len - 0.25f, new Vector3(-0.03f, -0.05f, 0.02f), new Vector3(10f, -8f, 26f))
            .Key(len, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    private static AnimationClip ReloadGun(string name, string weapon, float len)
    {
        var clip = new AnimationClip(name, len);
        // These strings must match the part names of the weapon's model, as they are the track
        // paths. A weapon not listed moves its "Magazine".
        var parts = weapon switch
        {
            "AK47" => new[] { "Magazine", "MagazineCurve" },
            "Glock" => new[] { "MagazineBase" },
            "Shotgun" => new[] { "Pump" },
            "RPG" => new[] { "Warhead" },
            "GrenadeLauncher" => new[] { "Drum", "DrumCap" },
            "FlameThrower" => new[] { "FuelTank", "TankCapFront", "TankCapBack" },
            _ => new[] { "Magazine" },
        };
        foreach (var part in parts)
        {
            var track = clip.Track(part);
            // Timed back from the end, so a longer reload only lengthens the wait. At 2 seconds
            // the pump starts at 1.65, is fully back at 1.8 and home at 1.95. The length must
            // exceed 0.35.
            if (weapon == "Shotgun")
            {
                // A shell pushed in with each insert sound, the pump racked at the end.
                track.Key(0f, Vector3.Zero, Vector3.Zero).Key(len - 0.35f, Vector3.Zero, Vector3.Zero)
                    .Key(len - 0.2f, new Vector3(0, 0, -0.09f), Vector3.Zero).Key(len - 0.05f, Vector3.Zero, Vector3.Zero);
                continue;
            }
            // Begins at Hidden, where the fire clip left the warhead, so the round does not flash
            // into view between the two. At 2 seconds it is below the tube at 0.8, in line ahead
            // of it at 1.4 and seated at 1.7.
            if (weapon == "RPG")
            {
                // A fresh round comes up from below and slides into the tube.
                track.Key(0f, Hidden, Vector3.Zero).Key(len * 0.4f, new Vector3(0, -0.2f, 0.35f), Vector3.Zero)
                    .Key(len * 0.7f, new Vector3(0, 0, 0.2f), Vector3.Zero).Key(len * 0.85f, Vector3.Zero, Vector3.Zero);
                continue;
            }
            var away = weapon == "RPG" ? new Vector3(0, 0, 0.6f) : new Vector3(0, -0.3f, 0.02f);
            // The part loosens slowly, covering a fifth of the way by 25% of the time, then drops
            // out quickly by 35%. It stays away until 60% and is seated at 80%. For 2.5 seconds
            // that is 0.625, 0.875, 1.5 and 2, before the hands start to level out at 2.25.
            track.Key(0f, Vector3.Zero, Vector3.Zero)
                .Key(len * 0.25f, away * 0.2f, Vector3.Zero)
                .Key(len * 0.35f, away, Vector3.Zero)
                .Key(len * 0.6f, away, Vector3.Zero)
                .Key(len * 0.8f, Vector3.Zero, Vector3.Zero);
        }
        return clip;
    }

    /// <summary>
    /// A short pull back until 0.08, the thrust forward at 0.16, then a slower return to rest.
    /// </summary>
    private static AnimationClip Stab(string name)
    {
        var clip = new AnimationClip(name, 0.35f);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(0.08f, new Vector3(0.03f, 0.03f, -0.05f), new Vector3(-10f, 10f, 0f))
            .Key(0.16f, new Vector3(-0.08f, 0.04f, 0.2f), new Vector3(15f, -25f, -10f))
            .Key(0.35f, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Raises the hand to the right, then sweeps it down across to the left and forward by 0.24
    /// before returning.
    /// </summary>
    private static AnimationClip Swipe(string name)
    {
        var clip = new AnimationClip(name, 0.45f);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(0.12f, new Vector3(0.06f, 0.12f, -0.04f), new Vector3(-25f, 15f, 20f))
            .Key(0.24f, new Vector3(-0.18f, -0.06f, 0.16f), new Vector3(25f, -30f, -25f))
            .Key(0.45f, Vector3.Zero, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Winds up, throws at 0.6, then drops the hand out of view from 0.75 until 0.35 seconds before
    /// the end. The length must exceed 1.1 or those keys fall out of order; at 1.5 the hand stays
    /// down until 1.15.
    /// </summary>
    private static AnimationClip Throw(string name, float len)
    {
        var clip = new AnimationClip(name, len);
        clip.Track("")
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(0.3f, new Vector3(0.02f, 0.12f, -0.12f), new Vector3(-45f, 0f, 0f))
            .Key(0.6f, new Vector3(-0.04f, 0.02f, 0.3f), new Vector3(35f, 0f, 0f))
            .Key(0.75f, new Vector3(0f, -0.35f, 0.1f), new Vector3(40f, 0f, 0f))
            .Key(len - 0.35f, new Vector3(0f, -0.35f, 0.1f), new Vector3(40f, 0f, 0f))
            .Key(len, Vector3.Zero, Vector3.Zero);
        return clip;
    }
}
