using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>Sky, ambient light and distance fog of the current scene. Reset to the defaults on every scene load.</summary>
public sealed class RenderSettings
{
    public RenderSettings() => Reset();

    public static RenderSettings Current => RenderWorld.Of(Runtime.Current).Settings;

    public Color SkyTop { get; set; }
    public Color SkyHorizon { get; set; }
    public Color SkyGround { get; set; }

    /// <summary>Draw a bright disc where the sun is.</summary>
    public bool SunDisc { get; set; }

    /// <summary>Ambient light from above and from below (hemisphere lighting).</summary>
    public Color AmbientSky { get; set; }
    public Color AmbientGround { get; set; }
    public float AmbientIntensity { get; set; }

    public bool Fog { get; set; }
    public Color FogColor { get; set; }

    /// <summary>Distance where fog begins and where it hides everything (before the quality level scales them).</summary>
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    /// <summary>The shadow-casting light; when empty the brightest directional light is used.</summary>
    public Light? Sun { get; set; }

    public void Reset()
    {
        SkyTop = new Color(0.23f, 0.45f, 0.78f);
        SkyHorizon = new Color(0.72f, 0.80f, 0.88f);
        SkyGround = new Color(0.36f, 0.36f, 0.34f);
        SunDisc = true;
        AmbientSky = new Color(0.55f, 0.62f, 0.75f);
        AmbientGround = new Color(0.30f, 0.27f, 0.22f);
        AmbientIntensity = 0.6f;
        Fog = true;
        FogColor = SkyHorizon;
        FogStart = 40f;
        FogEnd = 260f;
        Sun = null;
    }
}
