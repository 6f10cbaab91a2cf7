namespace Engine.UI.Typography;

/// <summary>The look of one run of rich text, as the tags around it set it.</summary>
public readonly record struct RichTextStyle(
    bool Bold,
    bool Italic,
    bool Underline,
    float SizeScale,
    float? AbsoluteSize,
    Color? Color,
    float LineHeightScale,
    string? LinkId)
{
    public static RichTextStyle Plain => new(false, false, false, 1f, null, null, 1f, null);

    /// <summary>The size in canvas units for a text whose own size is <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => AbsoluteSize ?? baseSize * SizeScale;
}
