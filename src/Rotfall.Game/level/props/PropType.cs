namespace Rotfall.Game.Level.Props;

/// <summary>Kind of a prop (stored as int).</summary>
public enum PropType
{
    Default = 0,
    Explode = 1,
}
