namespace Rotfall.Platform.Animation;

public enum LayerBlending
{
    /// <summary>The layer's pose replaces the layers below on its bones, by its weight.</summary>
    Override,

    /// <summary>The layer's pose is added on top of the layers below.</summary>
    Additive,
}
