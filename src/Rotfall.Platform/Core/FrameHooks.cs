namespace Rotfall.Platform.Core;

/// <summary>
/// Where platform subsystems plug into the frame. The frame runs, in order:
/// NetworkIn, Input, then per fixed step (FixedUpdate of components, PhysicsStep), Update, sequences and
/// delayed invocations, LateUpdate, NetworkOut, Audio, Render, EndOfFrame (pending destroys, then a scene load).
/// The order of the platform's hooks within each stage is in <see cref="HookOrder"/>.
/// </summary>
public sealed class FrameHooks
{
    /// <summary>Network events delivered (joins, property changes, instantiations, remote calls, streams).</summary>
    public HookList<Action> NetworkIn { get; } = new();

    /// <summary>Devices and on-screen controls sampled into the virtual input.</summary>
    public HookList<Action> Input { get; } = new();

    /// <summary>One physics step of the given length, after every component's FixedUpdate; contacts are reported here.</summary>
    public HookList<Action<float>> PhysicsStep { get; } = new();

    /// <summary>After all fixed steps of the frame, before Update (draw-pose interpolation and the like).</summary>
    public HookList<Action<float>> AfterFixedSteps { get; } = new();

    /// <summary>After Update and sequences, before LateUpdate.</summary>
    public HookList<Action> AfterUpdate { get; } = new();

    /// <summary>After LateUpdate: outgoing state streams and the network flush.</summary>
    public HookList<Action> NetworkOut { get; } = new();

    /// <summary>After NetworkOut: voices advance on the frame's clock and are mixed for the device.</summary>
    public HookList<Action> Audio { get; } = new();

    /// <summary>Drawing: 3D, effects, UI, immediate-mode drawing. Headless runtimes have no render hooks.</summary>
    public HookList<Action> Render { get; } = new();

    /// <summary>End of frame, after pending destroys and before a requested scene load.</summary>
    public HookList<Action> EndOfFrame { get; } = new();

    /// <summary>A scene load is about to replace the current scene (argument: the new scene's name).</summary>
    public HookList<Action<string>> SceneLoading { get; } = new();

    /// <summary>A scene was built and its objects woke up.</summary>
    public HookList<Action<Scene>> SceneLoaded { get; } = new();

    /// <summary>The runtime is shutting down.</summary>
    public HookList<Action> Shutdown { get; } = new();
}
