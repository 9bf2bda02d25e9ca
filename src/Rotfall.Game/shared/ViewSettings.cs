namespace Rotfall.Game.Shared;

/// <summary>The first-person view's field of view: the camera template and every zoom-out use this one value.</summary>
public static class ViewSettings
{
    public const float FieldOfView = 60f;
}
