namespace Rotfall.Game.Content.Frontend;

/// <summary>How loud a menu button looks.</summary>
public enum MenuButtonKind
{
    Primary,
    Secondary,
    Link,
}
