namespace Engine.Rendering;

/// <summary>How the backend draws the renderers of a material.</summary>
public enum RenderPass
{
    /// <summary>Each renderer on its own, in sorting order, through the material's shader.</summary>
    Normal,

    /// <summary>
    /// All renderers sharing the material as one body of liquid: each adds a soft blob ("_BlobScale" times its
    /// size, 2.5 when unset) to a density picture, and the material's shader paints that picture in its colour,
    /// cut at "_Cutoff" (0.5 when unset), with "_EdgeColor" at the rim. The body is drawn at the lowest sorting
    /// order of its renderers.
    /// </summary>
    MergedLiquid,
}
