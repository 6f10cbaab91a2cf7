/*
 * Checks a 2D broad phase against brute force. Model pairs the phase with a dictionary of exact
 * boxes, and changes go through Add, Move and Remove so that both sides stay in step. After Update
 * has gathered the candidate pairs, the tests compare the exact boxes with what pairs, queries and
 * rays return. Only a missing box fails them, since extra candidates are allowed. Fixed seeds make
 * a failure repeatable.
 */
using Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Xunit;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Tests.Physics;

/// <summary>
/// The broad phase may report more candidates than touch, never fewer: every pair of boxes that overlap is found
/// after any moves, queries see every box they cross, and rays every box on their way.
/// </summary>
public class TightBroadPhaseTests
{
    sealed class Model
    {
        public readonly TightBroadPhase Phase = new();
        public readonly Dictionary<int, AABB> Boxes = [];
        /// <summary>
        /// Keeps pairs from one Update to the next, smaller id first, so that a pair has one form
        /// whichever way round it is reported: (7, 3) is stored as (3, 7).
        /// </summary>
        public readonly HashSet<(int, int)> Reported = [];

        public void Add(AABB box)
        {
            int id = Phase.AddProxy(ref box);
            Boxes[id] = box;
        }

        public void Move(int id, AABB box)
        {
            // The displacement needs the old box, so it is taken before Boxes is overwritten.
            var d = box.Center - Boxes[id].Center;
            Phase.MoveProxy(id, ref box, d);
            Boxes[id] = box;
        }

        public void Remove(int id)
        {
            Phase.RemoveProxy(id);
            Boxes.Remove(id);
            // Without this, Update would ask TestOverlap about a proxy that no longer exists.
            Reported.RemoveWhere(p => p.Item1 == id || p.Item2 == id);
        }

        public void Update()
        {
            Phase.UpdatePairs((a, b) =>
            {
                Assert.NotEqual(a, b);
                Reported.Add((Math.Min(a, b), Math.Max(a, b)));
            });
            // A pair stays a candidate while the fat boxes overlap, as the contact manager keeps it.
            Reported.RemoveWhere(p => !Phase.TestOverlap(p.Item1, p.Item2));
        }
    }

    /// <summary>
    /// The centre falls in a 10 by 10 field, and size is the full width and height.
    /// </summary>
    static AABB Box(System.Random r, float size) =>
        new AABB(new AVector2((float)r.NextDouble() * 10, (float)r.NextDouble() * 10), size, size);

    [Theory]
    [InlineData(1, 0.16f)]   // water-sized shapes
    [InlineData(2, 1.5f)]    // stroke-sized shapes
    [InlineData(3, 0.02f)]   // specks
    public void EveryOverlapIsACandidateAfterMovesAndRemovals(int seed, float size)
    {
        var r = new System.Random(seed);
        var m = new Model();
        for (int i = 0; i < 200; i++)
            m.Add(Box(r, size * (0.5f + (float)r.NextDouble())));
        for (int round = 0; round < 40; round++)
        {
            // The ids are copied first because the loop removes and rewrites entries of the
            // dictionary.
            foreach (var id in m.Boxes.Keys.ToList())
            {
                if (r.NextDouble() < 0.02)
                {
                    m.Remove(id);
                    continue;
                }
                var b = m.Boxes[id];
                // Sideways steps balance out, but the vertical factor runs from -0.7 to 0.3, so
                // the boxes sink by about 0.2 of size a round.
                var step = new AVector2((float)(r.NextDouble() - 0.5) * size, (float)(r.NextDouble() - 0.7) * size);
                m.Move(id, new AABB(b.LowerBound + step, b.UpperBound + step));
            }
            if (round % 5 == 0)
                m.Add(Box(r, size));
            m.Update();
            // Sorted ids make (ids[i], ids[j]) smaller id first, the form Reported holds.
            var ids = m.Boxes.Keys.Order().ToList();
            for (int i = 0; i < ids.Count; i++)
                for (int j = i + 1; j < ids.Count; j++)
                {
                    var a = m.Boxes[ids[i]];
                    var b = m.Boxes[ids[j]];
                    if (AABB.TestOverlap(ref a, ref b))
                        Assert.Contains((ids[i], ids[j]), m.Reported);
                }
        }
        Assert.Equal(m.Boxes.Count, m.Phase.ProxyCount);
    }

    [Fact]
    public void QueriesAndRaysFindEveryBoxOnTheirWay()
    {
        var r = new System.Random(7);
        var m = new Model();
        for (int i = 0; i < 300; i++)
            m.Add(Box(r, 0.3f));
        for (int q = 0; q < 50; q++)
        {
            var area = Box(r, 2f);
            var found = new HashSet<int>();
            // Add returns false for an id seen before, and false would end the query, hence the
            // "|| true".
            m.Phase.Query(id => found.Add(id) || true, ref area);
            foreach (var (id, box) in m.Boxes)
            {
                var b = box;
                if (AABB.TestOverlap(ref b, ref area))
                    Assert.Contains(id, found);
            }

            var input = new RayCastInput { Point1 = Box(r, 0).Center, Point2 = Box(r, 0).Center, MaxFraction = 1 };
            var hit = new HashSet<int>();
            // A negative result skips the box and leaves the ray at full length, so that no hit
            // hides the boxes behind it.
            m.Phase.RayCast((ref RayCastInput _, int id) => { hit.Add(id); return -1; }, ref input);
            foreach (var (id, box) in m.Boxes)
            {
                var b = box;
                // AABB.RayCast gives no hit for a ray that starts inside the box, so the start
                // point is tested too.
                if (b.RayCast(out _, ref input) || b.Contains(ref input.Point1))
                    Assert.Contains(id, hit);
            }
        }
    }

    [Theory]
    [InlineData(0.16f, 0.02f)]  // a water particle: a tight box
    [InlineData(4f, 0.1f)]      // a long stroke: the usual margin
    public void MarginGrowsWithTheShape(float size, float margin)
    {
        var box = new AABB(new AVector2(0, 0), size, size);
        Assert.Equal(margin, TightBroadPhase.MarginOf(box), 4);
        var phase = new TightBroadPhase();
        int id = phase.AddProxy(ref box);
        phase.GetFatAABB(id, out var fat);
        // The margin is added on both sides: 0.16 becomes 0.20 and 4 becomes 4.2.
        Assert.Equal(size + 2 * margin, fat.Width, 4);
        var proxy = new FixtureProxy { ProxyId = id, ChildIndex = 3 };
        phase.SetProxy(id, ref proxy);
        Assert.Equal(3, phase.GetProxy(id).ChildIndex);
    }
}
