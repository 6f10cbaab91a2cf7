using System.Text;
using System.Text.Json;

namespace Engine.Content.Editing;

/// <summary>One item of an array or member of an object, with the text before it (after '[' or ',') and after it (before ',' or ']').</summary>
internal class JsonTreeSlot
{
    public string Before = "";
    public JsonTreeNode Value = null!;
    public string After = "";
}

internal sealed class JsonTreeMember : JsonTreeSlot
{
    public string KeyRaw = "";
    public string Key = "";
    public string AfterKey = "";
    public string AfterColon = " ";
}

/// <summary>An array or an object: an ordered list of slots between brackets.</summary>
public abstract class JsonTreeContainer : JsonTreeNode
{
    /// <summary>Text between the brackets while there is no slot.</summary>
    internal string Inner = "";
    internal bool TrailingComma;
    internal string AfterTrailingComma = "";

    internal abstract IReadOnlyList<JsonTreeSlot> SlotList { get; }

    public int Count => SlotList.Count;

    internal abstract char Open { get; }
    internal abstract char Close { get; }

    internal abstract void WriteSlot(StringBuilder sb, JsonTreeSlot slot);

    internal override void WriteTo(StringBuilder sb)
    {
        sb.Append(Open);
        var slots = SlotList;
        if (slots.Count == 0) sb.Append(Inner);
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            sb.Append(slot.Before);
            WriteSlot(sb, slot);
            sb.Append(slot.After);
            if (i < slots.Count - 1 || TrailingComma) sb.Append(',');
        }
        if (TrailingComma && slots.Count > 0) sb.Append(AfterTrailingComma);
        sb.Append(Close);
    }
}

/// <summary>An array; each item keeps the text around it.</summary>
public sealed class JsonTreeArray : JsonTreeContainer
{
    internal readonly List<JsonTreeSlot> Items = new();

    public override JsonValueKind Kind => JsonValueKind.Array;
    internal override IReadOnlyList<JsonTreeSlot> SlotList => Items;
    internal override char Open => '[';
    internal override char Close => ']';

    /// <summary>Setting an item changes as little text as it can: equal numbers stay as written, arrays and objects are updated item by item.</summary>
    public JsonTreeNode this[int index]
    {
        get => Items[index].Value;
        set
        {
            if (JsonTreeLayout.MergeInto(Items[index].Value, value) is { } replacement)
                Items[index].Value = JsonTreeLayout.Fit(replacement, Items[index].Value.IsMultiLine, JsonTreeLayout.Around(this, index));
        }
    }

    public IEnumerable<JsonTreeNode> Values => Items.Select(i => i.Value);

    public void Add(JsonTreeNode value) => Insert(Items.Count, value);

    /// <summary>Inserts a value laid out like its neighbours: on a line of its own in a list of lines, inline in an inline list.</summary>
    public void Insert(int index, JsonTreeNode value)
    {
        if (index < 0 || index > Items.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"an array of {Items.Count}");
        var slot = new JsonTreeSlot();
        JsonTreeLayout.PlaceNew(this, Items, index, slot, value);
    }

    public void RemoveAt(int index)
    {
        var removed = Items[index];
        Items.RemoveAt(index);
        JsonTreeLayout.CloseGap(this, Items, removed, index);
    }

    internal override void WriteSlot(StringBuilder sb, JsonTreeSlot slot) => slot.Value.WriteTo(sb);
}

/// <summary>An object; members keep their order and the text around their keys and values.</summary>
public sealed class JsonTreeObject : JsonTreeContainer
{
    internal readonly List<JsonTreeMember> Members = new();

    public override JsonValueKind Kind => JsonValueKind.Object;
    internal override IReadOnlyList<JsonTreeSlot> SlotList => Members;
    internal override char Open => '{';
    internal override char Close => '}';

    public IEnumerable<string> Keys => Members.Select(m => m.Key);

    /// <summary>The value of the first member with this key, or null.</summary>
    public JsonTreeNode? Get(string key) => Members.FirstOrDefault(m => m.Key == key)?.Value;

    public bool Has(string key) => Members.Any(m => m.Key == key);

    /// <summary>
    /// Sets the value of <paramref name="key"/> where it is, changing as little text as it can (equal numbers stay as
    /// written, arrays and objects are updated item by item), or adds the member after the others, laid out like them.
    /// </summary>
    public void Set(string key, JsonTreeNode value)
    {
        var index = Members.FindIndex(m => m.Key == key);
        if (index >= 0)
        {
            if (JsonTreeLayout.MergeInto(Members[index].Value, value) is { } replacement)
                Members[index].Value = JsonTreeLayout.Fit(replacement, Members[index].Value.IsMultiLine, JsonTreeLayout.Around(this, index));
            return;
        }
        var member = new JsonTreeMember { Key = key, KeyRaw = JsonTreeScalar.Quote(key) };
        if (Members.Count > 0)
        {
            member.AfterKey = Members[^1].AfterKey;
            member.AfterColon = Members[^1].AfterColon;
        }
        JsonTreeLayout.PlaceNew(this, Members, Members.Count, member, value);
    }

    /// <summary>Sets a value some objects down (<c>["overrides", ".", "Block", "_Size"]</c>), adding the objects that are missing as one new member.</summary>
    public void SetPath(IReadOnlyList<string> path, JsonTreeNode value)
    {
        if (path.Count == 0) throw new ArgumentException("an empty path", nameof(path));
        var target = this;
        var i = 0;
        for (; i < path.Count - 1 && target.Get(path[i]) is JsonTreeObject next; i++) target = next;
        // The rest of the path does not exist yet (or is not an object): build it whole, so it is laid out once.
        var built = value;
        for (var k = path.Count - 1; k > i; k--)
        {
            var wrapper = new JsonTreeObject();
            wrapper.Set(path[k], built);
            built = wrapper;
        }
        target.Set(path[i], built);
    }

    /// <summary>The object some objects down, or null when a step is missing or not an object.</summary>
    public JsonTreeObject? GetPath(IReadOnlyList<string> path)
    {
        var target = this;
        foreach (var key in path)
            if (target.Get(key) is JsonTreeObject next) target = next;
            else return null;
        return target;
    }

    public bool Remove(string key)
    {
        var index = Members.FindIndex(m => m.Key == key);
        if (index < 0) return false;
        var removed = Members[index];
        Members.RemoveAt(index);
        JsonTreeLayout.CloseGap(this, Members, removed, index);
        return true;
    }

    internal override void WriteSlot(StringBuilder sb, JsonTreeSlot slot)
    {
        var m = (JsonTreeMember)slot;
        sb.Append(m.KeyRaw).Append(m.AfterKey).Append(':').Append(m.AfterColon);
        m.Value.WriteTo(sb);
    }
}
