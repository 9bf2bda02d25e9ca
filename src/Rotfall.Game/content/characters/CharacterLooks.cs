/*
 * Holds ready-made looks, each built once when the class initialises and then shared. Zombie1 must
 * stay above the looks copied from it, because static initialisers run in textual order and a copy
 * taken earlier would find it unset.
 */
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Characters;

/// <summary>The looks of the game's box characters.</summary>
public static class CharacterLooks
{
    public static CharacterLook Human1 { get; } = new();

    public static CharacterLook Human2 { get; } = new()
    {
        Skin = new Color(0.55f, 0.38f, 0.26f), Shirt = new Color(0.55f, 0.16f, 0.14f), Pants = new Color(0.42f, 0.38f, 0.28f),
        Shoes = new Color(0.2f, 0.2f, 0.2f), Hair = new Color(0.07f, 0.06f, 0.05f),
    };

    /// <summary>
    /// Ragged makes CharacterAnimations.For pick the zombie controller; the looks copied from this
    /// one inherit that along with every colour they don't override.
    /// </summary>
    public static CharacterLook Zombie1 { get; } = new()
    {
        Skin = new Color(0.48f, 0.62f, 0.42f), Shirt = new Color(0.36f, 0.30f, 0.24f), Pants = new Color(0.22f, 0.24f, 0.27f),
        Shoes = new Color(0.16f, 0.12f, 0.1f), Hair = new Color(0.14f, 0.14f, 0.1f), Eyes = new Color(0.95f, 0.12f, 0.08f),
        Ragged = true,
    };

    public static CharacterLook ZombieBoss { get; } = Zombie1 with
    {
        Skin = new Color(0.38f, 0.5f, 0.34f), Shirt = new Color(0.3f, 0.12f, 0.12f), Height = 2.05f, Bulk = 1.25f, HasHair = false,
    };

    /// <summary>
    /// Keeps Zombie1's shoes and Ragged, so its default controller is Zombie, not Creature.
    /// </summary>
    public static CharacterLook Goblin { get; } = Zombie1 with
    {
        Skin = new Color(0.35f, 0.55f, 0.2f), Shirt = new Color(0.4f, 0.3f, 0.15f), Pants = new Color(0.3f, 0.22f, 0.12f),
        Height = 1.15f, Bulk = 1.1f, HasHair = false, Eyes = new Color(1f, 0.85f, 0.1f),
    };
}
