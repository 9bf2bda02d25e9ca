namespace Rotfall.Platform.UI;

/// <summary>
/// The shipped UI typeface (DejaVu Sans, regular and bold) in Assets/Fonts next to the executable. Metrics are
/// read once per process; they are constant data, not game state.
/// </summary>
public static class UiFonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<FontMetrics> RegularMetrics = new(() => LoadMetrics(RegularFile));
    private static readonly Lazy<FontMetrics> BoldMetrics = new(() => LoadMetrics(BoldFile));

    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static string PathOf(FontStyle style) => Path.Combine(Directory, style == FontStyle.Bold ? BoldFile : RegularFile);

    public static FontMetrics Metrics(FontStyle style) => style == FontStyle.Bold ? BoldMetrics.Value : RegularMetrics.Value;

    private static FontMetrics LoadMetrics(string file)
    {
        try
        {
            return FontMetrics.Load(File.ReadAllBytes(Path.Combine(Directory, file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return FontMetrics.CreateFallback();
        }
    }
}
