namespace Engine.UI.Typography;

/// <summary>A stretch of visible characters with one style. A run never contains a line break; <see cref="IsLineBreak"/> marks one.</summary>
public readonly record struct RichTextRun(string Text, RichTextStyle Style, bool IsLineBreak = false);
