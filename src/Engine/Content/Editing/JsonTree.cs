/*
 * Parses JSON text into nodes that hold both the values and every character around them, then
 * joins them again on output. Parse runs one Parser over the text: trivia, root value, trivia,
 * then a check that nothing is left. The parser's methods share one position and call each other
 * recursively, each leaving it just past what it consumed. Text between tokens goes to the nearest
 * slot, member or container, and ToText writes these pieces back in the same order. A fault is
 * thrown as a JsonTreeException located from the current position, so some methods rewind before
 * throwing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Content.Editing;

/// <summary>
/// A JSON file held as a tree that remembers its text: every space, line break and comment stays where it was, so
/// writing the tree back gives the same bytes, and an edit changes only the text of what it touched. Content files
/// are written by hand in several layouts; a program that edits them keeps each file's own.
/// Reads what the content loader reads: comments and trailing commas included.
/// </summary>
public sealed class JsonTree
{
    JsonTree(string leading, JsonTreeNode root, string trailing)
    {
        Leading = leading;
        Root = root;
        Trailing = trailing;
    }

    /// <summary>Text before the root value (a byte-order mark, comments, blank lines).</summary>
    public string Leading { get; }
    public JsonTreeNode Root { get; }
    /// <summary>Text after the root value (the final line break).</summary>
    public string Trailing { get; }

    public string ToText()
    {
        var sb = new StringBuilder(Leading);
        Root.WriteTo(sb);
        return sb.Append(Trailing).ToString();
    }

    public override string ToString() => ToText();

    /// <summary>Reads a whole file's text; throws <see cref="JsonTreeException"/> with the line and column of the first fault.</summary>
    public static JsonTree Parse(string text)
    {
        var p = new Parser(text);
        var leading = p.Trivia();
        var root = p.Value();
        var trailing = p.Trivia();
        // Value stops after one complete value, so without this check "{} x" would be accepted and
        // the x lost.
        if (!p.AtEnd) throw p.Fault("text after the end of the JSON value");
        return new JsonTree(leading, root, trailing);
    }

    /// <summary>One value with no text around it, e.g. <c>{"template": "Glass/Glass"}</c>.</summary>
    public static JsonTreeNode ParseValue(string text)
    {
        var tree = Parse(text);
        // Only the root is returned, so a comment around it would vanish silently; surrounding
        // whitespace is simply dropped. JsonTreeNode.Clone also comes through here, reparsing a
        // node's own text to get a copy that shares no nodes with it.
        if (tree.Leading.Trim().Length > 0 || tree.Trailing.Trim().Length > 0) throw new JsonTreeException("a value may not carry comments here", 1, 1);
        return tree.Root;
    }

    sealed class Parser(string text)
    {
        /// <summary>
        /// Index of the next unread character. It moves only forward, except where a method sets it
        /// back to a token's start so that Fault points there.
        /// </summary>
        int _pos;

        public bool AtEnd => _pos >= text.Length;

        public JsonTreeException Fault(string what)
        {
            var line = 1;
            var column = 1;
            for (var i = 0; i < _pos && i < text.Length; i++)
            {
                if (text[i] == '\n') { line++; column = 1; }
                else column++;
            }
            return new JsonTreeException(what, line, column);
        }

        /// <summary>Whitespace and comments, as written.</summary>
        public string Trivia()
        {
            var start = _pos;
            while (_pos < text.Length)
            {
                var c = text[_pos];
                if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF') { _pos++; continue; }
                // Stops at the line break without taking it; the next round of the outer loop adds
                // it to the same trivia.
                if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '/')
                {
                    while (_pos < text.Length && text[_pos] != '\n') _pos++;
                    continue;
                }
                if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '*')
                {
                    var end = text.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                    if (end < 0) throw Fault("a comment that never ends");
                    _pos = end + 2;
                    continue;
                }
                break;
            }
            return text[start.._pos];
        }

        public JsonTreeNode Value()
        {
            if (AtEnd) throw Fault("the text ends where a value should be");
            // The first character alone decides the kind, so callers must have skipped trivia
            // already.
            return text[_pos] switch
            {
                '{' => Object(),
                '[' => Array(),
                '"' => String(),
                't' => Literal("true", JsonValueKind.True),
                'f' => Literal("false", JsonValueKind.False),
                'n' => Literal("null", JsonValueKind.Null),
                _ => Number(),
            };
        }

        JsonTreeNode String()
        {
            var raw = StringRaw();
            // The result is thrown away: this only checks escapes and control characters, while
            // the node keeps the raw text so it is written back unchanged.
            try { JsonSerializer.Deserialize<string>(raw); }
            catch (JsonException) { throw Fault($"{raw} is not a valid string"); }
            return JsonTreeScalar.FromRaw(raw, JsonValueKind.String);
        }

        JsonTreeNode Literal(string word, JsonValueKind kind)
        {
            // Text that ends early, such as "tru", compares as unequal and faults too.
            if (string.CompareOrdinal(text, _pos, word, 0, word.Length) != 0) throw Fault($"unexpected character '{text[_pos]}'");
            _pos += word.Length;
            return JsonTreeScalar.FromRaw(word, kind);
        }

        JsonTreeNode Number()
        {
            var start = _pos;
            if (_pos < text.Length && text[_pos] == '-') _pos++;
            while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] is '.' or 'e' or 'E' or '+' or '-')) _pos++;
            var raw = text[start.._pos];
            if (raw.Length == 0 || !double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                // Back to the first character, so the fault names where the number starts, not
                // where it ends.
                _pos = start;
                throw Fault(raw.Length == 0 ? $"unexpected character '{text[start]}'" : $"\"{raw}\" is not a number");
            }
            return JsonTreeScalar.FromRaw(raw, JsonValueKind.Number);
        }

        string StringRaw()
        {
            var start = _pos++;
            while (_pos < text.Length)
            {
                var c = text[_pos];
                // Skips the escaped character as well, so \" does not close the string. A
                // backslash at the very end steps past the text, which ends the loop and leads to
                // the fault below.
                if (c == '\\') { _pos += 2; continue; }
                if (c == '"') { _pos++; return text[start.._pos]; }
                // A raw line break ends the search, so a missing quote is reported here and does
                // not swallow the following lines.
                if (c == '\n') break;
                _pos++;
            }
            _pos = start;
            throw Fault("a string that never ends");
        }

        JsonTreeArray Array()
        {
            var array = new JsonTreeArray();
            _pos++;
            var before = Trivia();
            if (Peek(']'))
            {
                _pos++;
                // With no slot to own it, the text between empty brackets is kept on the
                // container.
                array.Inner = before;
                return array;
            }
            while (true)
            {
                // The initialisers run in written order and both advance the position, so Value
                // must stay ahead of After. "[1, 2 ]" gives slots with Before "" and " ", and
                // After "" and " ".
                var slot = new JsonTreeSlot { Before = before, Value = Value(), After = Trivia() };
                array.Items.Add(slot);
                if (Peek(']')) { _pos++; return array; }
                Expect(',', "',' or ']' after an array item");
                before = Trivia();
                if (Peek(']'))
                {
                    _pos++;
                    // "[1,]" is one item plus this flag, not two items; the text after the comma
                    // has its own field because no slot follows.
                    array.TrailingComma = true;
                    array.AfterTrailingComma = before;
                    return array;
                }
            }
        }

        JsonTreeObject Object()
        {
            var obj = new JsonTreeObject();
            _pos++;
            var before = Trivia();
            if (Peek('}'))
            {
                _pos++;
                obj.Inner = before;
                return obj;
            }
            while (true)
            {
                if (!Peek('"')) throw Fault("a member name in double quotes");
                var m = new JsonTreeMember { Before = before, KeyRaw = StringRaw() };
                // Key is the decoded name used for lookups, KeyRaw the text written back, so a
                // name spelled with escapes is found by its plain form and keeps its spelling.
                try { m.Key = JsonSerializer.Deserialize<string>(m.KeyRaw)!; }
                catch (JsonException) { throw Fault($"{m.KeyRaw} is not a valid name"); }
                m.AfterKey = Trivia();
                Expect(':', "':' after a member name");
                m.AfterColon = Trivia();
                m.Value = Value();
                m.After = Trivia();
                // Duplicate names are all kept, in order, so they are written back; Get and Set
                // use the first.
                obj.Members.Add(m);
                if (Peek('}')) { _pos++; return obj; }
                Expect(',', "',' or '}' after an object member");
                before = Trivia();
                if (Peek('}'))
                {
                    _pos++;
                    obj.TrailingComma = true;
                    obj.AfterTrailingComma = before;
                    return obj;
                }
            }
        }

        bool Peek(char c) => _pos < text.Length && text[_pos] == c;

        void Expect(char c, string what)
        {
            if (!Peek(c)) throw Fault($"expected {what}");
            _pos++;
        }
    }
}

/// <summary>Text that is not JSON; says where.</summary>
public sealed class JsonTreeException(string what, int line, int column) : Exception($"broken JSON at line {line}, column {column}: {what}")
{
    public int Line { get; } = line;
    public int Column { get; } = column;
}
