namespace Engine.Content.Editing;

/// <summary>
/// Lays out text that a program adds to a hand-written file the way the file already does it: a new item of a list
/// of lines goes on a line of its own at the same indent, a new item of an inline list stays inline, and a new value
/// is written on one line or spread over lines like its neighbour.
/// </summary>
internal static class JsonTreeLayout
{
    /// <summary>How a new value is written where it goes.</summary>
    internal readonly record struct Style(bool Expanded, string Indent, string Unit, string NewLine, bool PadObjects, bool PadArrays);

    const string DefaultUnit = "  ";

    /// <summary>The indent of the line a slot starts on: what follows the last line break before it.</summary>
    public static string IndentOf(string before)
    {
        var nl = before.LastIndexOf('\n');
        return nl < 0 ? "" : before[(nl + 1)..];
    }

    static string NewLineOf(string text) => text.Contains("\r\n") ? "\r\n" : "\n";

    /// <summary>The style of the slot at <paramref name="index"/> of a container, from the slot and its neighbours.</summary>
    public static Style Around(JsonTreeContainer container, int index)
    {
        var slots = container.SlotList;
        var slot = slots[index];
        var neighbour = index > 0 ? slots[index - 1] : slots.Count > 1 ? slots[1] : slot;
        var indent = IndentOf(slot.Before.Contains('\n') ? slot.Before : neighbour.Before);
        var closing = IndentOf(slots[^1].After);
        var (objects, arrays) = Padding(container, neighbour.Value);
        return new Style(neighbour.Value.IsMultiLine, indent, UnitOf(neighbour.Value, indent, closing), NewLineOf(slot.Before + neighbour.Before),
            objects, arrays);
    }

    /// <summary>The step between one indent and the next: taken from a value spread over lines, else from the container's own indent.</summary>
    static string UnitOf(JsonTreeNode value, string indent, string closing)
    {
        if (value is JsonTreeContainer { Count: > 0 } c && c.SlotList[0].Before.Contains('\n'))
        {
            var inner = IndentOf(c.SlotList[0].Before);
            if (inner.Length > indent.Length && inner.StartsWith(indent, StringComparison.Ordinal)) return inner[indent.Length..];
        }
        if (indent.Length > closing.Length && indent.StartsWith(closing, StringComparison.Ordinal)) return indent[closing.Length..];
        return DefaultUnit;
    }

    /// <summary>
    /// Whether inline brackets have a space inside (<c>{ "a": 1 }</c>) or none (<c>[1, 2]</c>), for objects and arrays
    /// apart, as the first inline ones found in and under <paramref name="node"/> have it; null when none is inline.
    /// </summary>
    static (bool? objects, bool? arrays) PaddingIn(JsonTreeNode node, (bool? objects, bool? arrays) found = default)
    {
        if (node is not JsonTreeContainer { Count: > 0 } c || found is { objects: not null, arrays: not null }) return found;
        var first = c.SlotList[0].Before;
        if (!first.Contains('\n'))
        {
            if (c is JsonTreeObject) found.objects ??= first.Length > 0;
            else found.arrays ??= first.Length > 0;
        }
        foreach (var s in c.SlotList) found = PaddingIn(s.Value, found);
        return found;
    }

    static (bool objects, bool arrays) Padding(JsonTreeContainer container, JsonTreeNode neighbour)
    {
        var (objects, arrays) = PaddingIn(container, PaddingIn(neighbour));
        return (objects ?? false, arrays ?? false);
    }

    /// <summary>Puts a new slot at <paramref name="index"/>, taking over the text around the slot it displaces.</summary>
    public static void PlaceNew<T>(JsonTreeContainer container, List<T> slots, int index, T slot, JsonTreeNode value) where T : JsonTreeSlot
    {
        Style style;
        if (slots.Count == 0)
        {
            var inner = container.Inner;
            if (inner.Contains('\n'))
            {
                var closing = IndentOf(inner);
                var nl = NewLineOf(inner);
                slot.Before = nl + closing + DefaultUnit;
                slot.After = nl + closing;
                style = new Style(false, closing + DefaultUnit, DefaultUnit, nl, false, false);
            }
            else
            {
                var padded = inner.Length > 0;
                slot.Before = slot.After = padded ? " " : "";
                style = new Style(false, "", DefaultUnit, "\n", padded && container is JsonTreeObject, padded && container is JsonTreeArray);
            }
        }
        else if (index == slots.Count)
        {
            var last = slots[^1];
            slot.Before = slots.Count >= 2 ? last.Before : last.Before.Contains('\n') ? last.Before : " ";
            slot.After = last.After;
            last.After = "";
            style = Styled(container, slots, slots.Count - 1, slot.Before);
        }
        else if (index == 0)
        {
            var first = slots[0];
            slot.Before = first.Before;
            first.Before = slots.Count >= 2 ? slots[1].Before : first.Before.Contains('\n') ? first.Before : " ";
            style = Styled(container, slots, 0, slot.Before);
        }
        else
        {
            slot.Before = slots[index].Before;
            style = Styled(container, slots, index - 1, slot.Before);
        }
        slot.Value = Lay(value.Clone(), style);
        slots.Insert(index, slot);
        container.Inner = "";
    }

    static Style Styled<T>(JsonTreeContainer container, List<T> slots, int neighbourIndex, string before) where T : JsonTreeSlot
    {
        var around = Around(container, neighbourIndex);
        return around with { Indent = IndentOf(before.Contains('\n') ? before : slots[neighbourIndex].Before) };
    }

    /// <summary>After a slot was taken out at <paramref name="index"/>: the text it held at either end of the list moves to its new end.</summary>
    public static void CloseGap<T>(JsonTreeContainer container, List<T> slots, T removed, int index) where T : JsonTreeSlot
    {
        if (slots.Count == 0)
        {
            // The text before the closing bracket: "[\n  ]" stays a list of lines.
            container.Inner = removed.After;
            return;
        }
        if (index == slots.Count) slots[^1].After = removed.After;
        else if (index == 0) slots[0].Before = removed.Before;
    }

    /// <summary>
    /// Brings <paramref name="existing"/> to the value of <paramref name="value"/> in place where both are alike (numbers,
    /// arrays of one length, objects), so untouched parts keep their text. Returns null when done, else the value that
    /// must replace <paramref name="existing"/> whole.
    /// </summary>
    public static JsonTreeNode? MergeInto(JsonTreeNode existing, JsonTreeNode value)
    {
        if (JsonTreeNode.SameValue(existing, value)) return null;
        switch (existing, value)
        {
            case (JsonTreeScalar { Kind: System.Text.Json.JsonValueKind.Number } e, JsonTreeScalar { AsNumber: { } n }):
                e.SetNumber(n);
                return null;
            case (JsonTreeArray e, JsonTreeArray v) when e.Count == v.Count:
                for (var i = 0; i < v.Count; i++) e[i] = v[i];
                return null;
            case (JsonTreeObject e, JsonTreeObject v):
                foreach (var key in e.Keys.Where(k => !v.Has(k)).ToList()) e.Remove(key);
                foreach (var key in v.Keys) e.Set(key, v.Get(key)!);
                return null;
            default:
                return value;
        }
    }

    /// <summary>A value put in place of another: spread over lines like the one it replaces, or inline.</summary>
    public static JsonTreeNode Fit(JsonTreeNode value, bool expanded, Style around) =>
        Lay(value.Clone(), around with { Expanded = expanded && value is JsonTreeContainer });

    /// <summary>Rewrites the text around every slot of <paramref name="node"/> (already a private copy) in <paramref name="style"/>.</summary>
    static JsonTreeNode Lay(JsonTreeNode node, Style style)
    {
        if (node is not JsonTreeContainer c) return node;
        c.TrailingComma = false;
        c.AfterTrailingComma = "";
        c.Inner = "";
        var slots = c.SlotList;
        var inner = style with { Indent = style.Indent + style.Unit };
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (style.Expanded)
            {
                s.Before = style.NewLine + inner.Indent;
                s.After = i == slots.Count - 1 ? style.NewLine + style.Indent : "";
            }
            else
            {
                var padded = c is JsonTreeObject ? style.PadObjects : style.PadArrays;
                s.Before = i == 0 ? (padded ? " " : "") : " ";
                s.After = i == slots.Count - 1 && padded ? " " : "";
            }
            if (s is JsonTreeMember m)
            {
                m.AfterKey = "";
                m.AfterColon = " ";
            }
            s.Value = Lay(s.Value, inner);
        }
        return c;
    }
}
