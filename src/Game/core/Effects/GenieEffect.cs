using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App.Core;

/// <summary>
/// Sucks a mesh into a point: every vertex flies straight at it, the nearest at twice the speed of the farthest,
/// and once the last one has arrived the mesh snaps back to the shape it had at <see cref="Setup"/>.
/// </summary>
public sealed class GenieEffect : Component
{
    public struct VertexControl
    {
        public Vector3 Start;
        public Vector3 Reach;
        public Vector3 Direction;
        public float Speed;
        public bool Finish;
    }

    public const float SPEED = 35f;

    Action? _mFirstReachedCallback;
    Action? _mFinishedCallback;
    VertexControl[] _mVertexControls = [];
    int _mVertexCount;
    Mesh? _mMesh;
    Vector3[] _mCurVertexPositions = [];
    bool _mIsPlay;
    bool _mIsReached;

    public bool IsPlaying => _mIsPlay;

    public IReadOnlyList<VertexControl> VertexControls => _mVertexControls;

    public void Setup(Mesh mesh, Action? firstReachedCallback, Action? finishedCallback)
    {
        _mMesh = mesh;
        _mFirstReachedCallback = firstReachedCallback;
        _mFinishedCallback = finishedCallback;
        _mVertexCount = mesh.VertexCount;
        _mVertexControls = new VertexControl[_mVertexCount];
        _mCurVertexPositions = new Vector3[_mVertexCount];
        var vertices = mesh.VertexSpan;
        for (var i = 0; i < _mVertexCount; i++) _mVertexControls[i].Start = vertices[i];
        mesh.MarkDynamic();
    }

    public void Play(Vector3 toPos)
    {
        if (_mMesh is null)
        {
            Log.Warning($"GenieEffect: {SceneObject.Name} plays before Setup gave it a mesh");
            return;
        }
        _mIsPlay = true;
        _mIsReached = false;
        var vertices = _mMesh.VertexSpan;
        var count = Math.Min(_mVertexCount, vertices.Length);
        float smallest = float.MaxValue, largest = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var d = Vector3.DistanceSquared(vertices[i], toPos);
            smallest = MathF.Min(smallest, d);
            largest = MathF.Max(largest, d);
        }
        var spread = largest - smallest;
        for (var i = 0; i < _mVertexCount; i++)
        {
            ref var c = ref _mVertexControls[i];
            _mCurVertexPositions[i] = i < count ? vertices[i] : c.Start;
            c.Reach = toPos;
            var d = c.Reach - c.Start;
            // Every vertex at one distance has no spread to grade: they all fly at the base speed. A second play
            // grades the shape's distances against the nearer working ones, so the share is held to 0..1: a
            // vertex may never get a speed that stops or reverses it.
            var share = spread > 0f ? Math.Clamp((d.LengthSquared() - smallest) / spread, 0f, 1f) : 1f;
            c.Speed = (1f - share) * SPEED + SPEED;
            c.Direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            c.Finish = false;
        }
        _mMesh.Vertices = _mCurVertexPositions;
    }

    protected override void OnUpdate()
    {
        if (!_mIsPlay || _mMesh is null) return;
        var dt = Time.DeltaTime;
        var flying = false;
        for (var i = 0; i < _mVertexCount; i++)
        {
            ref var c = ref _mVertexControls[i];
            if (c.Finish) continue;
            _mCurVertexPositions[i] += c.Direction * c.Speed * dt;
            // A vertex that starts on the point has nothing to pass: it counts as arrived at once.
            var path = c.Reach - c.Start;
            var passed = path.LengthSquared() == 0f || Vector3.Dot(path, c.Reach - _mCurVertexPositions[i]) < 0f;
            if (passed)
            {
                if (!_mIsReached)
                {
                    _mIsReached = true;
                    _mFirstReachedCallback?.Invoke();
                }
                _mCurVertexPositions[i] = c.Reach;
                c.Direction = Vector3.Zero;
                c.Finish = true;
            }
            else
            {
                flying = true;
            }
        }
        if (flying)
        {
            _mMesh.Vertices = _mCurVertexPositions;
            return;
        }
        _mMesh.Vertices = _mVertexControls.Select(c => c.Start).ToArray();
        _mIsPlay = false;
        _mFinishedCallback?.Invoke();
    }
}
