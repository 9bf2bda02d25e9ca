using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>The pointer as a two-axis stick: the screen centre is (0, 0), the edges ±1.</summary>
public sealed class MouseJoystick : VantageMonobehaviorBase
{
    public Vector2 _axis;
    public Camera? _inputCamera;
    public float _inputDistanceFromCamera = 2f;

    public Vector2 Axis
    {
        get => _axis;
        set => _axis = value;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (_inputCamera == null) _inputCamera = GetComponent<Camera>();
        if (_inputCamera == null) _inputCamera = Camera.Main;
        if (_inputCamera == null) Log.Error("MouseJoystick need a Camera reference");
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var main = Camera.Main;
        if (main == null) return;
        _axis = AxisAt(main, DeviceInput.MousePosition, _inputDistanceFromCamera);
    }

    /// <summary>The stick value for a pointer at <paramref name="pointer"/> (window pixels, y down).</summary>
    public static Vector2 AxisAt(Camera camera, Vector2 pointer, float depth)
    {
        // Camera screen points count from the bottom-left.
        var screen = new Vector3(pointer.X, camera.PixelHeight - pointer.Y, depth);
        var viewport = camera.ScreenToViewportPoint(screen);
        var x = float.IsFinite(viewport.X) ? viewport.X : 0.5f;
        var y = float.IsFinite(viewport.Y) ? viewport.Y : 0.5f;
        return new Vector2(Math.Clamp(2f * x - 1f, -1f, 1f), Math.Clamp(2f * y - 1f, -1f, 1f));
    }
}
