using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Content.Editing;
using Engine.Rendering;
using Tarsk.Editor.Model;

namespace Tarsk.Editor.View;

/// <summary>
/// The stage as the game builds it, made again from the document after every change: the same loader, templates and
/// components, so what the editor shows is what the game plays. When the layout does not load, each part is tried on
/// its own, so the parts that do load still show and the one at fault is named.
/// </summary>
public sealed class StagePreview
{
    readonly Transform _parent;
    readonly string _resourcePath;
    SceneObject? _stage;
    readonly List<SceneObject?> _parts = new();
    readonly List<string?> _partErrors = new();

    readonly string _fileLabel;

    public StagePreview(Transform parent, string resourcePath, string fileLabel)
    {
        _parent = parent;
        _resourcePath = resourcePath;
        _fileLabel = fileLabel;
    }

    /// <summary>Why the layout does not load (file, object path, field), or null.</summary>
    public string? Error { get; private set; }

    public int Count => _parts.Count;

    /// <summary>The live object of a part, or null when it did not load.</summary>
    public SceneObject? PartObject(int index) => index >= 0 && index < _parts.Count ? _parts[index] : null;

    public string? PartError(int index) => index >= 0 && index < _partErrors.Count ? _partErrors[index] : null;

    public void Clear()
    {
        if (_stage is not null) SceneObject.Destroy(_stage);
        _stage = null;
        _parts.Clear();
        _partErrors.Clear();
    }

    /// <summary>Builds the stage from <paramref name="document"/>; the template at the stage's path is its text from now on.</summary>
    public void Build(StageDocument document)
    {
        Clear();
        try
        {
            var proto = Resources.LoadTemplateText(_resourcePath, document.Text);
            _stage = SceneObject.Instantiate(proto, _parent);
            _stage.Transform.LocalPosition = Vector3.Zero;
            _stage.Transform.LocalScale = Vector3.One;
            for (var i = 0; i < _stage.Transform.ChildCount; i++)
            {
                _parts.Add(_stage.Transform.GetChild(i).SceneObject);
                _partErrors.Add(null);
            }
            Error = null;
        }
        catch (ContentException e)
        {
            Error = e.Message;
            BuildPartByPart(document);
        }
    }

    void BuildPartByPart(StageDocument document)
    {
        _stage = new SceneObject(document.RootName, _parent);
        var path = _resourcePath + "-part";
        for (var i = 0; i < document.PartCount; i++)
        {
            var wrapper = $"{{\"name\": {JsonTreeScalar.Quote(document.RootName)}, \"children\": [{document.Part(i).ToText()}]}}";
            try
            {
                var proto = Resources.LoadTemplateText(path, wrapper);
                var copy = SceneObject.Instantiate(proto, _stage.Transform);
                var part = copy.Transform.GetChild(0);
                part.SetParent(_stage.Transform, false);
                SceneObject.Destroy(copy);
                _parts.Add(part.SceneObject);
                _partErrors.Add(null);
            }
            catch (ContentException e)
            {
                _parts.Add(null);
                // Named as in the layout's own file, where the designer will look.
                _partErrors.Add(new ContentException(_fileLabel, e.ObjectPath, e.Field, e.Reason).Message);
            }
        }
        Resources.Forget(path);
    }

    /// <summary>The index of the part drawn at a world point, the one drawn on top first; -1 when none.</summary>
    public int PartAt(Vector2 world)
    {
        var best = -1;
        var bestOrder = int.MinValue;
        for (var i = 0; i < _parts.Count; i++)
        {
            if (_parts[i] is not { } part || PartShape.TopOrderAt(part, world) is not { } order) continue;
            if (order >= bestOrder)
            {
                best = i;
                bestOrder = order;
            }
        }
        return best;
    }
}
