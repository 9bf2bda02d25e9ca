namespace Rotfall.Platform.Input;

/// <summary>State of one virtual axis for the current frame.</summary>
internal sealed class VirtualAxis
{
    public VirtualAxis(string name, DesktopBinding? binding)
    {
        Name = name;
        Binding = binding;
    }

    public string Name { get; }
    public DesktopBinding? Binding { get; internal set; }

    /// <summary>Set by an on-screen stick or a bot; stays until changed.</summary>
    public float VirtualValue;

    /// <summary>Motion added since the last merge (touch pads, bots); counts for one frame.</summary>
    public float PendingDelta;

    /// <summary>The eased keyboard part.</summary>
    public float Smoothed;

    public float Raw;
    public float Value;
}
