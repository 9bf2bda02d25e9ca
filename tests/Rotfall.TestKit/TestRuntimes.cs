using Rotfall.Platform.Core;

namespace Rotfall.TestKit;

/// <summary>Headless runtimes on virtual time for tests.</summary>
public static class TestRuntimes
{
    public static Runtime Create(int seed = 1, string? name = null, string? prefsDir = null) =>
        new(new RuntimeOptions
        {
            Seed = seed, Headless = true, VirtualTime = true, LogToConsole = false, Name = name,
            PreferencesDirectory = prefsDir,
        });

    /// <summary>A runtime already loaded into an empty scene, entered on this thread until disposed.</summary>
    public static EnteredRuntime CreateEntered(int seed = 1)
    {
        var rt = Create(seed);
        rt.Scenes.Register("Test", 0, _ => { });
        rt.Scenes.Load("Test");
        rt.Step(1f / 60f);
        return new EnteredRuntime(rt);
    }
}

public sealed class EnteredRuntime : IDisposable
{
    private readonly Runtime.Scope _scope;

    internal EnteredRuntime(Runtime runtime)
    {
        Runtime = runtime;
        _scope = runtime.Enter();
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Step(frames, dt);

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; fails with the reason.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Runtime.Step(dt);
        }
        if (!condition()) throw new TimeoutException($"Condition not met after {maxFrames} frames: {what}");
    }

    public void Dispose()
    {
        _scope.Dispose();
        Runtime.Dispose();
    }
}
