namespace Rotfall.Platform.Links;

/// <summary>Hands an already checked http/https address to whatever opens it.</summary>
public interface ILinkLauncher
{
    /// <summary>True when the address was handed over.</summary>
    bool Launch(string url);
}
