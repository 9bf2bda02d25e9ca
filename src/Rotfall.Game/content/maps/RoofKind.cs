/*
 * Lists the roof shapes; an unset value defaults to Flat, not None.
 */
namespace Rotfall.Game.Content.Maps;

public enum RoofKind
{
    Flat,
    Hip,
    Gable,
    None,
}
