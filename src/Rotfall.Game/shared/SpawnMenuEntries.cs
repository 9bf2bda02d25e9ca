namespace Rotfall.Game.Shared;

/// <summary>
/// The spawn menu's entries: the object names of its buttons and the templates they spawn (the same text). They
/// are the only templates a client may ask the master to create.
/// </summary>
public static class SpawnMenuEntries
{
    public const string Crate = "Crate";
    public const string Barrel = "Barrel";
    public const string ExplosiveBarrel = "ExplosiveBarrel";
    public const string WoodBoard = "WoodBoard";
    public const string Car = "Car";
    public const string Helicopter = "Helicopter";

    /// <summary>The helicopter's entry sits in this group, hidden in "Zombies" rooms.</summary>
    public const string HeliMenu = "HeliMenu";

    /// <summary>An empty group, always hidden: nothing builds a plane.</summary>
    public const string PlaneMenu = "PlaneMenu";

    public static IReadOnlyList<string> Props { get; } = new[] { Crate, Barrel, ExplosiveBarrel, WoodBoard };

    public static IReadOnlyList<string> All { get; } = new[] { Crate, Barrel, ExplosiveBarrel, WoodBoard, Car, Helicopter };
}
