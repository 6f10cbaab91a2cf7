using System.Globalization;

namespace Pemlib;

/// <summary>The text of an analytics value in log lines and design-event names: its ordinary string form, empty for none.</summary>
static class AnalyticsValueText
{
    public static string Of(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
