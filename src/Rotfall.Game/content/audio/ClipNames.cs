namespace Rotfall.Game.Content.Audio;

/// <summary>
/// Names of the clips the game synthesises; each is registered as an asset of the runtime by <see cref="SoundRecipes.Register"/>, so
/// <c>Templates.LoadAsset&lt;AudioClip&gt;(ClipNames.Gunshot)</c> (or <c>Sounds.Clip("gunshot")</c>) finds it.
/// </summary>
public static class ClipNames
{
    // weapons
    public const string Gunshot = "gunshot";
    public const string Shotgun = "shotgun";
    public const string Sniper = "sniper";
    public const string Explosion = "explosion";
    public const string Knife = "knife";
    public const string KnifeHit = "knife_hit";
    public const string EmptyClick = "empty_click";
    public const string Reload = "reload";
    public const string ReloadClick = "reload_click";
    public const string ShotgunShell = "shotgun_shell";
    public const string ShotgunPump = "shotgun_pump";
    public const string Draw = "draw";

    // movement
    public const string Footstep1 = "footstep_1";
    public const string Footstep2 = "footstep_2";
    public const string Footstep3 = "footstep_3";
    public const string Footstep4 = "footstep_4";
    public const string Jump = "jump";
    public const string Land = "land";

    // creatures and players
    public const string ZombieGroan = "zombie_groan";
    public const string ZombieAttack = "zombie_attack";
    public const string Hurt = "hurt";
    public const string Death = "death";
    public const string GoblinHurt = "goblin_hurt";
    public const string GoblinDeath = "goblin_death";
    public const string GoblinStrike = "goblin_strike";

    // match and interface
    public const string CountdownBeep = "countdown_beep";
    public const string CountdownFinal = "countdown_final";
    public const string Pickup = "pickup";
    public const string UiClick = "ui_click";
    public const string HumansWin = "humans_win";
    public const string ZombiesWin = "zombies_win";
    public const string Shutter = "shutter";

    // loops (Loopable; engine_loop is made to be pitched)
    public const string RotorLoop = "rotor_loop";
    public const string EngineLoop = "engine_loop";
    public const string FlameLoop = "flame_loop";

    /// <summary>The footstep variants, for a motor's footstep array.</summary>
    public static IReadOnlyList<string> Footsteps { get; } = [Footstep1, Footstep2, Footstep3, Footstep4];
}
