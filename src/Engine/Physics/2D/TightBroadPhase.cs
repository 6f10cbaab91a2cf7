using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The solver's broad phase: a dynamic tree of fattened boxes whose margin grows with the shape. Aether's own
/// tree fattens every box by 0.1, which on a 0.16-wide water particle makes five times more candidate pairs
/// than touching ones; here small shapes get tight boxes and big ones keep the usual margin.
/// </summary>
internal sealed class TightBroadPhase : IBroadPhase
{
    /// <summary>The margin of big shapes (Aether's own).</summary>
    public const float MaxMargin = 0.1f;

    /// <summary>The margin as a share of the shape's larger side: 0.02 on a water particle.</summary>
    public const float MarginFraction = 0.125f;

    /// <summary>How far ahead of its motion a box is stretched, in steps of that motion (Aether's factor).</summary>
    const float Prediction = 2f;

    const int Null = -1;

    struct Node
    {
        public AABB Box;
        public FixtureProxy Proxy;
        public int Parent; // the next free node while the node is free
        public int Child1;
        public int Child2;
        public int Height; // -1 while free, 0 for a leaf
        public bool Moved;

        public readonly bool IsLeaf => Child1 == Null;
    }

    Node[] _nodes = new Node[16];
    int _root = Null;
    int _free = Null;
    int[] _moved = new int[16];
    int _movedCount;
    (int A, int B)[] _pairs = new (int, int)[16];
    int _pairCount;
    int[] _stack = new int[64];
    int _queryId;
    readonly BroadPhaseQueryCallback _addPair;

    public TightBroadPhase()
    {
        LinkFree(0);
        _addPair = AddPair;
    }

    public int ProxyCount { get; private set; }

    public static float MarginOf(in AABB box) =>
        MathF.Min(MaxMargin, MarginFraction * MathF.Max(box.UpperBound.X - box.LowerBound.X, box.UpperBound.Y - box.LowerBound.Y));

    public int AddProxy(ref AABB aabb)
    {
        int id = Allocate();
        float m = MarginOf(aabb);
        _nodes[id].Box = new AABB(aabb.LowerBound - new AVector2(m, m), aabb.UpperBound + new AVector2(m, m));
        _nodes[id].Height = 0;
        Insert(id);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId)
                _moved[i] = Null;
        Remove(proxyId);
        Release(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        float m = MarginOf(aabb);
        var fat = new AABB(aabb.LowerBound - new AVector2(m, m), aabb.UpperBound + new AVector2(m, m));
        var d = displacement * Prediction;
        if (d.X < 0) fat.LowerBound.X += d.X; else fat.UpperBound.X += d.X;
        if (d.Y < 0) fat.LowerBound.Y += d.Y; else fat.UpperBound.Y += d.Y;
        ref var box = ref _nodes[proxyId].Box;
        if (box.Contains(ref aabb))
        {
            // Still inside; but a box stretched by a fast move that has since slowed down is shrunk again.
            var huge = new AABB(fat.LowerBound - new AVector2(4 * m, 4 * m), fat.UpperBound + new AVector2(4 * m, 4 * m));
            if (huge.Contains(ref box))
                return;
        }
        Remove(proxyId);
        _nodes[proxyId].Box = fat;
        Insert(proxyId);
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _nodes[proxyId].Proxy = proxy;

    public FixtureProxy GetProxy(int proxyId) => _nodes[proxyId].Proxy;

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _nodes[proxyId].Box;

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _nodes[proxyIdA].Box, ref _nodes[proxyIdB].Box);

    /// <summary>Reports each new candidate pair once: the pairs of every box that moved since the last call.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _movedCount; i++)
        {
            _queryId = _moved[i];
            if (_queryId == Null)
                continue;
            var box = _nodes[_queryId].Box;
            Query(_addPair, ref box);
        }
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] != Null)
                _nodes[_moved[i]].Moved = false;
        _movedCount = 0;
        for (int i = 0; i < _pairCount; i++)
            callback(_pairs[i].A, _pairs[i].B);
    }

    bool AddPair(int proxyId)
    {
        // Two moved boxes find each other twice; the pair is taken from the query of the higher id only.
        if (proxyId == _queryId || (_nodes[proxyId].Moved && proxyId > _queryId))
            return true;
        if (_pairCount == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(proxyId, _queryId), Math.Max(proxyId, _queryId));
        return true;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        int top = 0;
        Push(ref top, _root);
        while (top > 0)
        {
            int id = _stack[--top];
            if (id == Null || !AABB.TestOverlap(ref _nodes[id].Box, ref aabb))
                continue;
            if (_nodes[id].IsLeaf)
            {
                if (!callback(id))
                    return;
            }
            else
            {
                Push(ref top, _nodes[id].Child1);
                Push(ref top, _nodes[id].Child2);
            }
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p1 = input.Point1;
        var p2 = input.Point2;
        var r = p2 - p1;
        if (r.LengthSquared() == 0)
            return;
        r.Normalize();
        var v = new AVector2(-r.Y, r.X); // the ray's normal
        var absV = new AVector2(MathF.Abs(v.X), MathF.Abs(v.Y));
        float maxFraction = input.MaxFraction;
        var segment = SegmentBox(p1, p1 + maxFraction * (p2 - p1));
        int top = 0;
        Push(ref top, _root);
        while (top > 0)
        {
            int id = _stack[--top];
            if (id == Null || !AABB.TestOverlap(ref _nodes[id].Box, ref segment))
                continue;
            // Separating axis: |dot(v, p1 - c)| > dot(|v|, h) means the line misses the box.
            var c = _nodes[id].Box.Center;
            var h = _nodes[id].Box.Extents;
            if (MathF.Abs(v.X * (p1.X - c.X) + v.Y * (p1.Y - c.Y)) - (absV.X * h.X + absV.Y * h.Y) > 0)
                continue;
            if (_nodes[id].IsLeaf)
            {
                var sub = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = maxFraction };
                float value = callback(ref sub, id);
                if (value == 0)
                    return;
                if (value > 0)
                {
                    maxFraction = value;
                    segment = SegmentBox(p1, p1 + maxFraction * (p2 - p1));
                }
            }
            else
            {
                Push(ref top, _nodes[id].Child1);
                Push(ref top, _nodes[id].Child2);
            }
        }
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            _nodes[i].Box.LowerBound -= newOrigin;
            _nodes[i].Box.UpperBound -= newOrigin;
        }
    }

    static AABB SegmentBox(AVector2 a, AVector2 b) =>
        new(new AVector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new AVector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));

    void Push(ref int top, int id)
    {
        if (top == _stack.Length)
            Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = id;
    }

    void BufferMove(int id)
    {
        if (_nodes[id].Moved)
            return;
        _nodes[id].Moved = true;
        if (_movedCount == _moved.Length)
            Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = id;
    }

    // ---------- nodes ----------

    void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length; i++)
        {
            _nodes[i].Parent = i + 1 < _nodes.Length ? i + 1 : Null;
            _nodes[i].Height = -1;
        }
        _free = from;
    }

    int Allocate()
    {
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        return id;
    }

    void Release(int id)
    {
        _nodes[id] = new Node { Parent = _free, Child1 = Null, Child2 = Null, Height = -1 };
        _free = id;
    }

    static float Perimeter(in AABB a) => 2 * (a.UpperBound.X - a.LowerBound.X + a.UpperBound.Y - a.LowerBound.Y);

    static AABB Union(in AABB a, in AABB b) =>
        new(new AVector2(MathF.Min(a.LowerBound.X, b.LowerBound.X), MathF.Min(a.LowerBound.Y, b.LowerBound.Y)),
            new AVector2(MathF.Max(a.UpperBound.X, b.UpperBound.X), MathF.Max(a.UpperBound.Y, b.UpperBound.Y)));

    /// <summary>Cost of descending into a child to place a box there: the growth of the child's box.</summary>
    float DescendCost(int child, in AABB box, float inherited)
    {
        float grown = Perimeter(Union(box, _nodes[child].Box));
        return _nodes[child].IsLeaf ? grown + inherited : grown - Perimeter(_nodes[child].Box) + inherited;
    }

    /// <summary>Adds a leaf where it grows the tree's boxes least (the surface-area heuristic), then rebalances upwards.</summary>
    void Insert(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }
        var box = _nodes[leaf].Box;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            float area = Perimeter(_nodes[index].Box);
            float combined = Perimeter(Union(_nodes[index].Box, box));
            float cost = 2 * combined; // a new parent for this node and the leaf
            float inherited = 2 * (combined - area);
            float cost1 = DescendCost(_nodes[index].Child1, box, inherited);
            float cost2 = DescendCost(_nodes[index].Child2, box, inherited);
            if (cost < cost1 && cost < cost2)
                break;
            index = cost1 < cost2 ? _nodes[index].Child1 : _nodes[index].Child2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        _nodes[parent].Parent = oldParent;
        _nodes[parent].Box = Union(box, _nodes[sibling].Box);
        _nodes[parent].Height = _nodes[sibling].Height + 1;
        _nodes[parent].Child1 = sibling;
        _nodes[parent].Child2 = leaf;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent == Null)
            _root = parent;
        else if (_nodes[oldParent].Child1 == sibling)
            _nodes[oldParent].Child1 = parent;
        else
            _nodes[oldParent].Child2 = parent;
        Refit(_nodes[leaf].Parent);
    }

    void Remove(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grandParent = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        Release(parent);
        _nodes[sibling].Parent = grandParent;
        if (grandParent == Null)
        {
            _root = sibling;
            return;
        }
        if (_nodes[grandParent].Child1 == parent)
            _nodes[grandParent].Child1 = sibling;
        else
            _nodes[grandParent].Child2 = sibling;
        Refit(grandParent);
    }

    /// <summary>From <paramref name="index"/> up to the root: rebalance, then recompute heights and boxes.</summary>
    void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            int c1 = _nodes[index].Child1, c2 = _nodes[index].Child2;
            _nodes[index].Height = 1 + Math.Max(_nodes[c1].Height, _nodes[c2].Height);
            _nodes[index].Box = Union(_nodes[c1].Box, _nodes[c2].Box);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>Rotates the taller child up when the two children's heights differ by more than one; returns the subtree's new root.</summary>
    int Balance(int a)
    {
        if (_nodes[a].IsLeaf || _nodes[a].Height < 2)
            return a;
        int b = _nodes[a].Child1, c = _nodes[a].Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1)
            return RotateUp(a, c, b, childIsSecond: true);
        if (balance < -1)
            return RotateUp(a, b, c, childIsSecond: false);
        return a;
    }

    /// <summary>Makes <paramref name="up"/> (a child of <paramref name="a"/>) the parent of <paramref name="a"/>; its shorter child moves down to <paramref name="a"/>.</summary>
    int RotateUp(int a, int up, int other, bool childIsSecond)
    {
        int f = _nodes[up].Child1, g = _nodes[up].Child2;
        _nodes[up].Child1 = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        int aParent = _nodes[up].Parent;
        if (aParent == Null)
            _root = up;
        else if (_nodes[aParent].Child1 == a)
            _nodes[aParent].Child1 = up;
        else
            _nodes[aParent].Child2 = up;
        // The taller grandchild stays with `up`; the shorter one takes `up`'s place under `a`.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int move = keep == f ? g : f;
        _nodes[up].Child2 = keep;
        if (childIsSecond)
            _nodes[a].Child2 = move;
        else
            _nodes[a].Child1 = move;
        _nodes[move].Parent = a;
        _nodes[a].Box = Union(_nodes[other].Box, _nodes[move].Box);
        _nodes[up].Box = Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[move].Height);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        return up;
    }
}
