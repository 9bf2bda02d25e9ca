namespace Rotfall.Platform.Rendering;

/// <summary>The player's multisampling choice.</summary>
public enum MultisampleMode
{
    /// <summary>The quality level's, except on a software renderer.</summary>
    Auto,
    Off,
    On,
}
