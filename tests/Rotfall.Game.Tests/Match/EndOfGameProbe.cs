using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Match;

/// <summary>Stands in for the game mode's end-of-game check: records when "HasGameEnded" arrives.</summary>
public sealed class EndOfGameProbe : Component
{
    public List<float> Calls { get; } = new();

    [RemoteCall]
    public void HasGameEnded() => Calls.Add(GameClock.Time);
}
