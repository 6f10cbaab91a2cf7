using Engine;
using Engine.Rendering;

namespace App.Core;

/// <summary>Gives a figure a burnt look: every renderer below it, except the named ones, draws with one material.</summary>
public sealed class Charred : Component
{
    [SerializeField] string[] _IgnoreRendererNames = [];
    [SerializeField] Material? _CharredMaterial = null;

    Renderer[]? _mRenderers;

    public bool IsCharred { get; private set; }

    /// <summary>The renderers below this object (itself included), found once: the figure does not change its parts.</summary>
    public IReadOnlyList<Renderer> Renderers => _mRenderers ??= GetComponentsInChildren<Renderer>(includeInactive: true);

    public void Execute()
    {
        IsCharred = true;
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            if (Array.IndexOf(_IgnoreRendererNames, renderer.SceneObject.Name) >= 0) continue;
            var count = renderer.SharedMaterials.Length;
            renderer.SharedMaterials = Enumerable.Repeat(_CharredMaterial, count).ToArray();
        }
    }
}
