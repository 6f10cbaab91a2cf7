using Engine;
using Engine.Rendering;

namespace App.Core;

/// <summary>Gives a figure a burnt look: every renderer below it, except the named ones, draws with one material.</summary>
public sealed class Charred : Component
{
    [SerializeField] string[] _IgnoreRendererNames = [];
    [SerializeField] Material? _CharredMaterial = null;

    public void Execute()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            if (Array.IndexOf(_IgnoreRendererNames, renderer.SceneObject.Name) >= 0) continue;
            var count = renderer.SharedMaterials.Length;
            renderer.SharedMaterials = Enumerable.Repeat(_CharredMaterial, count).ToArray();
        }
    }
}
