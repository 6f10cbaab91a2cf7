using System.Text;

namespace Engine;

/// <summary>A file under assets/Resources read as text or bytes (".txt", ".csv", ".json" data files…).</summary>
public sealed class TextAsset : Asset
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(byte[] bytes, string name = "")
    {
        _bytes = bytes;
        Name = name;
    }

    public TextAsset(string text, string name = "")
    {
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
        Name = name;
    }

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(_bytes).TrimStart('\uFEFF');

    public byte[] Bytes => _bytes;

    public override string ToString() => Name;
}
