using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

// Swept tests: the solver's time-of-impact search is costly (and makes garbage), so a body gets it only in the
// steps in which it could otherwise pass through something in its way.
internal sealed partial class PhysicsWorld2D
{
    /// <summary>Share of the discrete limit a step may use: the push-out after a deep overlap needs some room.</summary>
    const float SafeShare = 0.9f;

    /// <summary>
    /// How far two shapes may move into each other in one step and still be pushed apart the right way: a circle
    /// until its centre passes the other's middle, two polygons (or capsules) until either sinks in by half of
    /// itself, past which the solver picks the wrong face.
    /// </summary>
    internal static float DiscreteLimit(float extent, bool round, float otherExtent, bool otherRound) =>
        (round || otherRound ? (extent + otherExtent) * 0.5f : MathF.Min(extent, otherExtent) * 0.5f) * SafeShare;

    Body? _sweepBody;
    int _sweepLayer;
    float _sweepExtent;
    bool _sweepRound;
    AVector2 _sweepVelocity;
    float _sweepDt;
    bool _sweepFound;
    QueryReportFixtureDelegate? _sweepQuery;

    /// <summary>
    /// Whether a solid shape lies within this step's reach of the body that, at their relative speed, it could
    /// sink into further than <see cref="DiscreteLimit"/> (so it must be swept). Other water in a stream moves
    /// along with it and needs nothing; a wall or a stroke does.
    /// </summary>
    internal bool NeedsSweep(Rigidbody2D rb, float dt)
    {
        var b = rb.AetherBody!;
        var v = b.LinearVelocity;
        var box = new AABB(new AVector2(float.MaxValue, float.MaxValue), new AVector2(float.MinValue, float.MinValue));
        // From the shapes themselves: Aether never writes a moved fixture's box back into its proxies.
        b.GetTransform(out var xf);
        foreach (var c in rb.Colliders)
            foreach (var f in c.Fixtures)
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var shapeBox, ref xf, i);
                    box.Combine(ref shapeBox);
                }
        if (!box.IsValid())
            return false;
        var reach = v * dt;
        if (reach.X < 0) box.LowerBound.X += reach.X; else box.UpperBound.X += reach.X;
        if (reach.Y < 0) box.LowerBound.Y += reach.Y; else box.UpperBound.Y += reach.Y;
        _sweepBody = b;
        _sweepLayer = rb.SceneObject.Layer;
        _sweepExtent = rb.MinExtent;
        _sweepRound = rb.Round;
        _sweepVelocity = v;
        _sweepDt = dt;
        _sweepFound = false;
        _world.QueryAABB(_sweepQuery ??= SweepCandidate, ref box);
        _sweepBody = null;
        return _sweepFound;
    }

    bool SweepCandidate(Fixture f)
    {
        if (f.Body == _sweepBody || f.Tag is not Collider2D c || c.IsTrigger || !_ctx.Settings.LayersCollide2D(_sweepLayer, c.SceneObject.Layer))
            return true;
        var step = (_sweepVelocity - f.Body.LinearVelocity) * _sweepDt;
        float safe = DiscreteLimit(_sweepExtent, _sweepRound, c.MinExtent, c.Round);
        if (step.LengthSquared() <= safe * safe)
            return true;
        _sweepFound = true;
        return false;
    }
}
