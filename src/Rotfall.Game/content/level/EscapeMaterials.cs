/*
 * Holds one palette that the level's builders share through the runtime's services. A builder
 * calls Of with its runtime and takes what it needs, so objects built apart from each other draw
 * with the same Material instances. Changing a property of one of them therefore shows on
 * everything that uses it: Dark alone covers the bomb's casing, the gate's bars and the
 * helicopter's cabin floor.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level;

/// <summary>The materials of the escape level's objects, made once per runtime.</summary>
public sealed class EscapeMaterials
{
    public Material Green { get; } = new("ButtonGreen", new Color(0.15f, 0.85f, 0.25f)) { Smoothness = 0.6f };
    public Material Red { get; } = new("ButtonRed", new Color(0.85f, 0.12f, 0.1f)) { Smoothness = 0.6f };
    public Material Steel { get; } = new("EscapeSteel", new Color(0.42f, 0.44f, 0.46f)) { Smoothness = 0.5f };
    public Material Dark { get; } = new("EscapeDark", new Color(0.14f, 0.14f, 0.15f)) { Smoothness = 0.4f };
    public Material Yellow { get; } = new("EscapeYellow", new Color(0.92f, 0.74f, 0.12f)) { Smoothness = 0.3f };
    public Material Deck { get; } = new("TramDeckPlate", new Color(0.36f, 0.37f, 0.34f)) { Smoothness = 0.2f };
    public Material Wood { get; } = new("EscapeWood", new Color(0.5f, 0.34f, 0.18f)) { Smoothness = 0.1f };
    public Material Rock { get; } = new("EscapeRock", new Color(0.45f, 0.42f, 0.38f)) { Smoothness = 0.05f };
    public Material HeliPaint { get; } = new("RescuePaint", new Color(0.86f, 0.44f, 0.1f)) { Smoothness = 0.55f };
    public Material Glass { get; } = new("RescueGlass", new Color(0.15f, 0.25f, 0.32f)) { Smoothness = 0.95f };

    /// <summary>
    /// The factory runs only when the runtime holds no palette yet; later calls get the stored one.
    /// </summary>
    public static EscapeMaterials Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new EscapeMaterials());
}
