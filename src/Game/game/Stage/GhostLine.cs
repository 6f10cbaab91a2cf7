using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// The hint's ghost line: once the player has taken the hint for the stage, its reference strokes are drawn
/// faintly and dashed where the finger should go (the strokes themselves then settle a little lower, on their
/// supports). It shows on every attempt of that stage.
/// </summary>
public sealed class GhostLine : Component
{
    const float Width = 0.4f, Dash = 0.34f, Gap = 0.22f;

    [SerializeField] GameController? _mGameController = null;
    [SerializeField] Color _Color = new(0.32f, 0.55f, 0.85f, 0.4f);
    [SerializeField] int _SortingOrder = 2;
    SceneObject? _mGhost;

    public bool IsShown => _mGhost is not null;

    protected override void OnUpdate()
    {
        if (_mGhost is not null || !PlayingDataManager.I.IsGhostShown) return;
        if (_mGameController is not { StageData: { } data, StageComponent: not null }) return;
        if (StageReference.Strokes(data.StageFrameNo) is not { } strokes) return;
        _mGhost = new SceneObject("Ghost", Transform);
        _mGhost.AddComponent<MeshFilter>().Mesh = ShapeMesh.Bands("Ghost", strokes.SelectMany(Dashes), Width, roundEnds: false);
        var renderer = _mGhost.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Unlit", "Ghost") { Color = _Color };
        renderer.SortingOrder = _SortingOrder;
    }

    /// <summary>The polyline cut into dashes of equal length with gaps between, following its corners (square ends, so the gaps show).</summary>
    public static IEnumerable<Vector2[]> Dashes(Vector2[] points)
    {
        var dash = new List<Vector2>();
        var on = true;
        var left = Dash;
        dash.Add(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            var from = points[i - 1];
            var to = points[i];
            var length = Vector2.Distance(from, to);
            var done = 0f;
            while (length - done > left)
            {
                done += left;
                var at = Vector2.Lerp(from, to, done / length);
                if (on)
                {
                    dash.Add(at);
                    yield return dash.ToArray();
                    dash.Clear();
                }
                else dash.Add(at);
                on = !on;
                left = on ? Dash : Gap;
            }
            left -= length - done;
            if (on) dash.Add(to);
        }
        if (on && dash.Count > 1) yield return dash.ToArray();
    }
}
