using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Surface look of a renderer: colour, optional texture, emission and blending. The name is how the game finds
/// materials in the resource store (camouflage skins); a copy carries the name suffix " (Instance)".
/// </summary>
public sealed class Material
{
    public const string InstanceSuffix = " (Instance)";

    public Material(string name = "Material", Color? color = null, Texture? texture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        MainTexture = texture;
    }

    /// <summary>A copy of <paramref name="other"/> named with the " (Instance)" suffix.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name + InstanceSuffix;
        Color = other.Color;
        MainTexture = other.MainTexture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        EmissionColor = other.EmissionColor;
        Smoothness = other.Smoothness;
        Blend = other.Blend;
        DoubleSided = other.DoubleSided;
        Unlit = other.Unlit;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off by itself (added after lighting, ignores shadows).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>0 = matte, 1 = shiny (size and strength of the sun's highlight).</summary>
    public float Smoothness { get; set; } = 0.1f;

    public MaterialBlend Blend { get; set; } = MaterialBlend.Opaque;
    public bool DoubleSided { get; set; }

    /// <summary>Shown at its own colour, without lights or shadows (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Colour by the common property names game code uses ("_Color", "_EmissionColor").</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": case "_BaseColor": Color = value; break;
            case "_EmissionColor": EmissionColor = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_EmissionColor" => EmissionColor,
        _ => Color,
    };

    public void SetTexture(string property, Texture? texture)
    {
        if (property is "_MainTex" or "_BaseMap") MainTexture = texture;
    }

    public bool HasProperty(string property) =>
        property is "_Color" or "_BaseColor" or "_EmissionColor" or "_MainTex" or "_BaseMap";

    public override string ToString() => Name;
}
