/*
 * Turns a markup string into the flat list of styled runs that TextLayout.Build takes. Parse scans
 * the string once, gathering plain characters and handing each bracketed tag to a State, which
 * keeps the formatting now in force and reports whether it accepted the tag. Gathered text must be
 * flushed before a tag is applied, since a run takes whatever style the State holds at that
 * moment. StripTags reuses the same scan, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI.Typography;

/// <summary>
/// Splits rich-text markup into styled runs. Understood tags: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;size=80%&gt; or
/// &lt;size=40&gt;, &lt;#RGB&gt;/&lt;#RRGGBB&gt;/&lt;#RRGGBBAA&gt; and &lt;color=...&gt;, &lt;line-height=110%&gt;,
/// &lt;link=ID&gt; (quotes optional), &lt;br&gt;, each with its closing form. A tag that is not understood, or is
/// malformed, stays in the text as typed, so a stray '&lt;' is never swallowed. Closing a tag that is not open
/// does nothing.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Null or empty markup gives an empty list. Tags left open at the end simply style the text up
    /// to there.
    /// </summary>
    public static List<RichTextRun> Parse(string? markup)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(markup))
            return runs;

        var state = new State();
        var text = new StringBuilder();

        // flushed with the style in force before the next tag; runs of equal style are merged
        void Flush()
        {
            if (text.Length == 0)
                return;
            var style = state.Current;
            // Line-break runs are excluded because TextLayout ignores their text, so anything
            // merged into one would vanish. Merging also rejoins text split by a rejected tag:
            // "a<x>b" is flushed after "a" yet ends as one run.
            if (runs.Count > 0 && !runs[^1].IsLineBreak && runs[^1].Style == style)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
            else
                runs.Add(new RichTextRun(text.ToString(), style));
            text.Clear();
        }

        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c == '\n')
            {
                Flush();
                // The break carries the current style, from which TextLayout takes the height of
                // an empty line.
                runs.Add(new RichTextRun("", state.Current, IsLineBreak: true));
                i++;
                continue;
            }
            // Dropped so that "\r\n" yields one break, from the '\n' alone.
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                // False both for "<>" and when no '>' follows (-1); the '<' is then ordinary text.
                if (close > i + 1)
                {
                    string tag = markup.Substring(i + 1, close - i - 1);
                    Flush();
                    if (state.Apply(tag, out bool lineBreak))
                    {
                        if (lineBreak)
                            runs.Add(new RichTextRun("", state.Current, IsLineBreak: true));
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only the '<' is consumed, so a real tag further on is still
            // found: in "a < b <b>c" the first try reads " b <b" and fails, then "<b>" is matched
            // by itself.
            text.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The visible characters of the markup without any tags (line breaks kept as '\n').</summary>
    public static string StripTags(string? markup)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(markup))
            sb.Append(run.IsLineBreak ? "\n" : run.Text);
        return sb.ToString();
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a few colour names.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        value = value.Trim().Trim('"');
        switch (value.ToLowerInvariant())
        {
            case "white": color = new Color(1, 1, 1, 1); return true;
            case "black": color = new Color(0, 0, 0, 1); return true;
            case "red": color = new Color(1, 0, 0, 1); return true;
            case "green": color = new Color(0, 1, 0, 1); return true;
            case "blue": color = new Color(0, 0, 1, 1); return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f, 1); return true;
        }
        if (value.Length < 2 || value[0] != '#')
            return false;
        string hex = value[1..];
        // Doubles each digit of the short forms: "#F80" becomes FF8800.
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(h => new string(h, 2)));
        if (hex.Length is not (6 or 8))
            return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so opaque is appended: FF8800 becomes FF8800FF, the same
        // layout as eight digits.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Formatting now open. Each kind is tracked separately, so tags may close in any order:
    /// "&lt;b&gt;&lt;i&gt;&lt;/b&gt;" leaves italic on.
    /// </summary>
    sealed class State
    {
        int _bold, _italic, _underline;
        /// <summary>
        /// A percentage is stored as (scale, null) and a fixed size as (1, size);
        /// RichTextStyle.SizeFor prefers the fixed one when present.
        /// </summary>
        readonly Stack<(float scale, float? absolute)> _sizes = new();
        readonly Stack<Color> _colors = new();
        readonly Stack<float> _lineHeights = new();
        readonly Stack<string> _links = new();

        /// <summary>
        /// Only the innermost value counts, so nested percentages don't multiply: 50% inside 50% is
        /// still 0.5. With nothing open this equals RichTextStyle.Plain.
        /// </summary>
        public RichTextStyle Current => new(
            _bold > 0, _italic > 0, _underline > 0,
            _sizes.Count > 0 ? _sizes.Peek().scale : 1f,
            _sizes.Count > 0 ? _sizes.Peek().absolute : null,
            _colors.Count > 0 ? _colors.Peek() : null,
            _lineHeights.Count > 0 ? _lineHeights.Peek() : 1f,
            _links.Count > 0 ? _links.Peek() : null);

        /// <summary>
        /// Returns false without changing any state, which lets Parse keep the tag as text in an
        /// unchanged style.
        /// </summary>
        public bool Apply(string tag, out bool lineBreak)
        {
            lineBreak = false;
            string t = tag.Trim();
            // Names are matched in lower case, but values are cut from t so that link IDs keep
            // their case.
            string lower = t.ToLowerInvariant();
            switch (lower)
            {
                case "b": _bold++; return true;
                case "/b": if (_bold > 0) _bold--; return true;
                case "i": _italic++; return true;
                case "/i": if (_italic > 0) _italic--; return true;
                case "u": _underline++; return true;
                case "/u": if (_underline > 0) _underline--; return true;
                case "br": case "br/": case "br /": lineBreak = true; return true;
                case "/size": Pop(_sizes); return true;
                case "/color": Pop(_colors); return true;
                case "/line-height": Pop(_lineHeights); return true;
                case "/link": Pop(_links); return true;
            }
            if (lower.StartsWith('#'))
            {
                if (!TryParseColor(t, out var c))
                    return false;
                _colors.Push(c);
                return true;
            }
            // Splits at the first '=' only, so "link=a=b" has the ID "a=b"; a tag with no name
            // before it is refused.
            int eq = t.IndexOf('=');
            if (eq <= 0)
                return false;
            string name = lower[..eq].Trim();
            string value = t[(eq + 1)..].Trim();
            switch (name)
            {
                case "color":
                    if (!TryParseColor(value, out var color))
                        return false;
                    _colors.Push(color);
                    return true;
                case "size":
                    // Percentages are tried first, then a plain number or one ending in "px",
                    // which must be above zero.
                    if (TryParsePercent(value, out float pct))
                        _sizes.Push((pct, null));
                    else if (TryParseNumber(value.EndsWith("px") ? value[..^2] : value, out float abs) && abs > 0)
                        _sizes.Push((1f, abs));
                    else
                        return false;
                    return true;
                case "line-height":
                    // Only percentages are accepted; "line-height=40" stays visible as text.
                    if (TryParsePercent(value, out float lh))
                        _lineHeights.Push(lh);
                    else
                        return false;
                    return true;
                case "link":
                    // Quotes come off only as a pair; the length check keeps a lone quote from
                    // being sliced out of range.
                    _links.Push(value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value);
                    return true;
            }
            return false;
        }

        /// <summary>
        /// An unmatched closing tag is still consumed, but changes nothing.
        /// </summary>
        static void Pop<T>(Stack<T> stack)
        {
            if (stack.Count > 0)
                stack.Pop();
        }

        static bool TryParsePercent(string value, out float fraction)
        {
            fraction = 0;
            // Zero passes and negatives are refused; "80%" gives 0.8.
            if (!value.EndsWith('%') || !TryParseNumber(value[..^1], out float p) || p < 0)
                return false;
            fraction = p / 100f;
            return true;
        }

        /// <summary>
        /// The invariant culture makes "1.5" read the same whatever the machine's regional
        /// settings.
        /// </summary>
        static bool TryParseNumber(string value, out float number) =>
            float.TryParse(value.Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out number);
    }
}
