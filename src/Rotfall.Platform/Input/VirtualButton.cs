namespace Rotfall.Platform.Input;

/// <summary>State of one virtual button for the current frame.</summary>
internal sealed class VirtualButton
{
    public VirtualButton(string name, DesktopBinding? binding)
    {
        Name = name;
        Binding = binding;
    }

    public string Name { get; }
    public DesktopBinding? Binding { get; internal set; }

    /// <summary>Held by an on-screen control or a bot.</summary>
    public bool VirtualHeld;

    /// <summary>Pressed since the last merge; a press and release between two frames still shows as one press.</summary>
    public bool PressLatched;

    public bool Held;
    public bool Down;
    public bool Up;
}
