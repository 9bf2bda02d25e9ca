using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>Reports exceptions from game code called by widgets to the runtime, which logs and counts them.</summary>
internal static class UiErrors
{
    public static void Report(Exception e, string where)
    {
        if (Runtime.CurrentOrNull is { } rt) rt.ReportException(e, where);
        else Log.Error($"Exception in {where}: {e}");
    }
}
