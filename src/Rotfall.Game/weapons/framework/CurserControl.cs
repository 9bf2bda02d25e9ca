using Rotfall.Platform.Input;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>Holds the cursor in one lock mode and visibility, every frame.</summary>
public sealed class CurserControl : VantageMonobehaviorBase
{
    public CursorLockMode _lockMode;
    public bool _cursorVisible = true;

    public override void OnUpdate()
    {
        base.OnUpdate();
        Cursor.LockState = _lockMode;
        Cursor.Visible = _cursorVisible;
    }
}
