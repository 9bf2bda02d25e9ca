namespace Rotfall.Platform.Rendering;

/// <summary>Which version of a piece of scenery a renderer is (foliage and small props come as a near and a far one).</summary>
public enum RenderDetail
{
    /// <summary>Drawn at any distance the camera and fog allow.</summary>
    Always,

    /// <summary>The full version: drawn closer than the quality level's detail distance.</summary>
    Near,

    /// <summary>The simpler version: drawn from the detail distance on.</summary>
    Far,

    /// <summary>The simpler version of foliage and small props: drawn from the detail distance out to the foliage distance.</summary>
    FarFoliage,
}
