using Engine;

namespace App.Core;

/// <summary>Shows the background variant of the stage's location (indexed by <c>Define.kLocation</c>).</summary>
public sealed class LocationChanger : Component
{
    [SerializeField] SceneObject?[] _mObjects = [];

    public void Change(int locationType)
    {
        foreach (var obj in _mObjects) obj?.SetActive(false);
        if (locationType >= 0 && locationType < _mObjects.Length) _mObjects[locationType]?.SetActive(true);
    }
}
