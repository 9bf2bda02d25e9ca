using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Player;

/// <summary>
/// The look part of the first-person motor: yaw turns the body, pitch turns the camera, both from the
/// "Mouse X"/"Mouse Y" axes. Pitch is clamped so the player cannot look past straight up or down.
/// </summary>
public sealed class MouseLook : ICopiedWithOwner
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public bool lockCursor = true;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public bool m_cursorIsLocked = true;
    public float xRot;
    public float yRot;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        xRot = VirtualInput.GetAxis("Mouse X") * XSensitivity;
        yRot = VirtualInput.GetAxis("Mouse Y") * YSensitivity;

        m_CharacterTargetRot *= RotationUtil.AngleAxis(xRot, VectorUtil.Up);
        m_CameraTargetRot *= RotationUtil.AngleAxis(-yRot, VectorUtil.Right);

        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot, MinimumX, MaximumX);

        if (smooth)
        {
            var t = smoothTime * GameClock.DeltaTime;
            character.LocalRotation = RotationUtil.Slerp(character.LocalRotation, m_CharacterTargetRot, t);
            camera.LocalRotation = RotationUtil.Slerp(camera.LocalRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }

        UpdateCursorLock();
    }

    public void SetCursorLock(bool value)
    {
        lockCursor = value;
        if (!lockCursor) Unlock();
    }

    /// <summary>Escape frees the pointer (to reach the HUD); a click on the view takes it again.</summary>
    public void UpdateCursorLock()
    {
        if (!lockCursor) return;
        var input = InputSystem.Of(Runtime.Current);
        if (input.GetKeyUp(Key.Escape)) m_cursorIsLocked = false;
        else if (input.GetMouseButtonUp(MouseButton.Left) && !PointerOverControl(input)) m_cursorIsLocked = true;

        if (m_cursorIsLocked)
        {
            input.CursorLockMode = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else Unlock();
    }

    /// <summary>A click on a HUD button or slider uses the free pointer; a click anywhere else takes it back.</summary>
    private static bool PointerOverControl(InputSystem input)
    {
        var hit = UiSystem.Of(Runtime.Current).Raycast(input.MousePosition);
        return hit != null && hit.GetComponentInParent<Selectable>(includeInactive: true) != null;
    }

    private static void Unlock()
    {
        var input = InputSystem.Of(Runtime.Current);
        input.CursorLockMode = CursorLockMode.None;
        input.CursorVisible = true;
    }

    /// <summary>Clamps the pitch of a rotation about x (the quaternion is normalised by w first).</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q, float minimumX, float maximumX)
    {
        if (MathF.Abs(q.W) < 1e-9f) return q;
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        var angleX = 2f * MathUtil.Rad2Deg * MathF.Atan(q.X);
        angleX = Math.Clamp(angleX, minimumX, maximumX);
        q.X = MathF.Tan(0.5f * MathUtil.Deg2Rad * angleX);
        return q;
    }
}
