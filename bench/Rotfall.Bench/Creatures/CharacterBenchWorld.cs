using Rotfall.Bench.Physics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Characters;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Creatures;

/// <summary>The map-sized world with 300 buildings, a network client and the characters' templates and sounds.</summary>
internal static class CharacterBenchWorld
{
    public static Runtime Create()
    {
        var rt = BenchMap.Create(staticBoxes: 300, props: 0, characters: 0);
        using (rt.Enter())
        {
            NetworkClient.Of(rt);
            SoundRecipes.Register(rt);
            CharacterTemplates.Register(rt);
        }
        return rt;
    }
}
