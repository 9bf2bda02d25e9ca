using Rotfall.Platform.Core;

namespace Rotfall.Game.Player;

/// <summary>
/// Marks a trigger volume of a ladder: a climbable section, the bottom section (pulling back there steps off) or
/// the top trigger that carries a climber to its landing point.
/// </summary>
public sealed class LadderType : Component
{
    public const string MissingEndPointError =
        "A ladder object is marks as isLadderTop but has no topLadderEndPoint. The ladder top needs a topLadderEndPoint to work properly";

    public bool isLadder;
    public bool isLadderTop;
    public bool isLadderBottom;
    public Transform? topLadderEndPoint;

    protected override void Start()
    {
        if (isLadderTop && topLadderEndPoint == null) Log.Error(MissingEndPointError);
    }
}
