using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// Makes the number in a text roll to a new value instead of jumping, and writes large numbers with a unit (1.5K).
/// Each count is a routine of the text component: it stops, without its final value, when the text's object is
/// deactivated; and it jumps to the final value once its duration of wall-clock time has passed.
/// </summary>
public static class TextExtentions
{
    /// <summary>The forms that read their start from the text always run this long; their duration is not used.</summary>
    const float ReadStartDuration = 0.2f;

    /// <summary>Counts from the integer now shown (0 if there is none) to <paramref name="to"/>.</summary>
    public static void NumberAnimation(this Text self, float duration, int to, string suffix) =>
        self.NumberAnimation(ReadStartDuration, ParseInt(self.Value), to, suffix);

    public static void NumberAnimation(this Text self, float duration, int from, int to, string suffix) =>
        StartInt(self, duration, from, to, n => Int(n) + suffix);

    /// <summary>Counts from the integer now shown; a text carrying a prefix or suffix does not parse and counts from 0.</summary>
    public static void NumberAnimation(this Text self, float duration, int to, string prefix, string suffix) =>
        self.NumberAnimation(ReadStartDuration, ParseInt(self.Value), to, prefix, suffix);

    public static void NumberAnimation(this Text self, float duration, int from, int to, string prefix, string suffix) =>
        StartInt(self, duration, from, to, n => prefix + Int(n) + suffix);

    public static void NumberAnimationWithUnit(this Text self, float duration, int from, int to) =>
        StartInt(self, duration, from, to, AppendUnit);

    /// <summary>Counts from the float now shown, with the prefix and suffix taken out before parsing.</summary>
    public static void NumberAnimation(this Text self, float duration, float to, string format, string prefix, string suffix)
    {
        var text = self.Value;
        if (!string.IsNullOrEmpty(prefix)) text = text.Replace(prefix, "", StringComparison.Ordinal);
        if (!string.IsNullOrEmpty(suffix)) text = text.Replace(suffix, "", StringComparison.Ordinal);
        var from = float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0f;
        self.NumberAnimation(ReadStartDuration, from, to, format, prefix, suffix);
    }

    public static void NumberAnimation(this Text self, float duration, float from, float to, string format, string prefix, string suffix)
    {
        var d = to - from;
        var add = d / 50f;
        // A falling float count steps by one whole unit, not a fiftieth of the span.
        if (add < 0f) add = -1f;
        var waitTime = MathF.Abs(duration / (d / add));
        string Write(float n) => prefix + Reformat(n, format) + suffix;
        self.StartRoutine(Count(self, from, to, add, waitTime, duration, Write,
            (a, b) => a + b, (c, t, step) => step > 0f ? c < t : c > t));
    }

    /// <summary>Up to 999 as it is; above, thousands (K) or millions (M) with one decimal, a trailing .0 dropped.</summary>
    public static string AppendUnit(int number)
    {
        if (number <= 999) return Int(number);
        var millions = number > 999_999;
        var quotient = (float)number / (millions ? 1_000_000f : 1_000f);
        var text = quotient.ToString("f1", CultureInfo.CurrentCulture);
        if (text.EndsWith('0')) text = text[..^2];
        return text + (millions ? "M" : "K");
    }

    static void StartInt(Text self, float duration, int from, int to, Func<int, string> write)
    {
        var d = to - from;
        if (d == 0) return;
        var add = d >= 50 || d <= -50 ? d / 50 : (d > 0 ? 1 : -1);
        var steps = d / add;
        var waitTime = MathF.Abs(duration / steps);
        self.StartRoutine(Count(self, from, to, add, waitTime, duration, write,
            (a, b) => a + b, (c, t, step) => step > 0 ? c < t : c > t));
    }

    static IEnumerator Count<T>(Text self, T from, T to, T add, float waitTime, float duration, Func<T, string> write,
        Func<T, T, T> plus, Func<T, T, T, bool> notReached)
    {
        var start = Time.RealtimeSinceStartup;
        var current = from;
        while (notReached(current, to, add) && Time.RealtimeSinceStartup - start < duration)
        {
            self.Value = write(current);
            var frame = Time.FrameCount;
            yield return new WaitForSeconds(waitTime);
            if (Time.FrameCount == frame) yield return null;
            current = plus(current, add);
        }
        self.Value = write(to);
    }

    static string Reformat(float n, string format)
    {
        var printed = n.ToString(format, CultureInfo.CurrentCulture);
        return double.TryParse(printed, NumberStyles.Float, CultureInfo.CurrentCulture, out var back)
            ? back.ToString(CultureInfo.CurrentCulture)
            : printed;
    }

    static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var n) ? n : 0;

    static string Int(int n) => n.ToString(CultureInfo.CurrentCulture);
}
