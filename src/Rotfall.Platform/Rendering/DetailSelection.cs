namespace Rotfall.Platform.Rendering;

/// <summary>
/// Which version of scenery a camera draws at a distance. The near and far versions of a chunk hand over at the
/// same distance, so exactly one of them shows; past the foliage distance far foliage is not drawn at all.
/// </summary>
public static class DetailSelection
{
    /// <param name="distance">From the camera to the nearest point of the renderer's bounds.</param>
    public static bool IsDrawn(RenderDetail detail, float distance, QualityLevel quality) => detail switch
    {
        RenderDetail.Near => distance < quality.DetailDistance,
        RenderDetail.Far => distance >= quality.DetailDistance,
        RenderDetail.FarFoliage => distance >= quality.DetailDistance && distance < quality.FoliageDistance,
        _ => true,
    };

    /// <summary>Whether a renderer this far off gets the cheap far shading (no shadows, point lights or highlights).</summary>
    public static bool UsesFarShading(RenderDetail detail, float distance, QualityLevel quality) =>
        detail is RenderDetail.Far or RenderDetail.FarFoliage || distance >= quality.FarShadingDistance;
}
