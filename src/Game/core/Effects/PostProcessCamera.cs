using Engine;
using Engine.Content;

namespace App.Core;

/// <summary>
/// Keeps its camera free of the post-processing package: the package's layer component on the same object is
/// removed when this is created. Without that package installed there is no such component and nothing to do.
/// </summary>
public sealed class PostProcessCamera : Component
{
    public const string LayerTypeName = "PostProcessLayer";

    protected override void OnCreate()
    {
        if (ContentTypes.Resolve(LayerTypeName, out _) is not { } layerType) return;
        foreach (var c in SceneObject.Components.Where(layerType.IsInstanceOfType).ToArray()) Destroy(c);
    }
}
