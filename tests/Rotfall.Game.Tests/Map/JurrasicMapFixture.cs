/*
 * Registers the park as a scene in a fresh runtime, loads it and steps one frame, then keeps the
 * built description for the tests that share this fixture.
 */
using Rotfall.Game.Content.Maps;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Map;

/// <summary>One built park per test class: building it is the expensive part.</summary>
public sealed class JurrasicMapFixture : IDisposable
{
    public JurrasicMapFixture()
    {
        Runtime = TestRuntimes.Create();
        MapDescription? map = null;
        Runtime.Scenes.Register(JurrasicMap.SceneName, JurrasicMap.BuildIndex, _ => map = JurrasicMap.Build(Runtime));
        Runtime.Scenes.Load(JurrasicMap.SceneName);
        Runtime.Step(1f / 60f);
        // Still null if the scene's build callback has not run by now.
        Map = map ?? throw new InvalidOperationException("The map scene did not build.");
    }

    public Runtime Runtime { get; }
    public MapDescription Map { get; }

    public void Dispose() => Runtime.Dispose();
}
