using Rotfall.Platform.Core;

namespace Rotfall.Platform.Input;

/// <summary>
/// Named virtual buttons and axes of the runtime that is stepping ("Fire", "Jump", "Horizontal", "Mouse X", ...),
/// fed by the desktop bindings (registered by the game, <see cref="InputSystem.RegisterBindings"/>) and by on-screen controls and bots through the
/// Set calls. Values are computed once per frame before components update; unknown names read as idle.
/// </summary>
public static class VirtualInput
{
    private static InputSystem System => InputSystem.Of(Runtime.Current);

    public static bool GetButton(string name) => System.GetButton(name);
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);
    public static float GetAxis(string name) => System.GetAxis(name);
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static void SetButtonDown(string name) => System.SetButtonDown(name);
    public static void SetButtonUp(string name) => System.SetButtonUp(name);
    public static void SetAxis(string name, float value) => System.SetAxis(name, value);
    public static void AddAxisDelta(string name, float delta) => System.AddAxisDelta(name, delta);
    public static void ResetAll() => System.ResetVirtual();
}
