namespace Rotfall.Platform.Input;

public enum BindingKind
{
    /// <summary>Held while any of its controls is held.</summary>
    Button,

    /// <summary>−1..1 from positive and negative keys, eased in and out like a stick.</summary>
    KeyAxis,

    /// <summary>Mouse motion or wheel per frame; motion counts only while the cursor is locked.</summary>
    MouseAxis,
}
