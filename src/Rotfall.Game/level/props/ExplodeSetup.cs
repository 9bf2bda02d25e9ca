using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Props;

/// <summary>A prop's explosion settings and state. Copied with its prop, so copies never share the state.</summary>
public sealed class ExplodeSetup : ICopiedWithOwner
{
    /// <summary>The explosion sets off explosive props within its radius.</summary>
    public bool chain_reaction;

    /// <summary>The prop has exploded or is about to; a level reset clears it.</summary>
    public bool explode;

    /// <summary>Damage at the centre.</summary>
    public float damage;

    /// <summary>Radius of the blast and of the push.</summary>
    public float radius;

    /// <summary>The effect made where the prop goes off (a local object, never networked).</summary>
    public Template? explosion_particle;

    /// <summary>Where the effect is made; the prop itself when missing.</summary>
    public Transform? exp_particle_spawn;
}
