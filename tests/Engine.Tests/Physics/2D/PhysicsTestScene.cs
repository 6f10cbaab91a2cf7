/*
 * Gives the physics tests a headless host with object helpers, and a component that logs contact
 * callbacks. A test builds objects, advances them with Step, then reads the bodies or the log. The
 * helpers place an object before they add its collider, and Ball adds the body last. Disposing the
 * scene disposes the host, so tests hold it in a using.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>A headless host with helpers to put 2D bodies into its active scene.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public PhysicsTestScene()
    {
        Host.FrameDelta = 0.02f; // one physics step a frame keeps the arithmetic readable
        Host.Step();
    }

    /// <summary>
    /// Position is assigned after parenting, so it is a world position even for a child.
    /// </summary>
    public SceneObject Make(string name, Vector2 position, int layer = 0, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = new Vector3(position, 0);
        return o;
    }

    public Rigidbody2D Ball(Vector2 position, float radius = 0.1f, string name = "ball")
    {
        var o = Make(name, position);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Adds no body, so the box stays put until the caller adds a Rigidbody2D.
    /// </summary>
    public BoxCollider2D Box(Vector2 position, Vector2 size, int layer = 0, string name = "box")
    {
        var o = Make(name, position, layer);
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        return b;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact callback its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(string Kind, Collider2D Other)> Events = [];
    public readonly List<Collision2D> Collisions = [];
    public Action<Collider2D>? OnEnter;

    protected internal override void OnCollisionBegin2D(Collision2D collision)
    {
        Events.Add(("collision+", collision.OtherCollider!));
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionEnd2D(Collision2D collision) => Events.Add(("collision-", collision.OtherCollider!));

    protected internal override void OnTriggerBegin2D(Collider2D other)
    {
        Events.Add(("trigger+", other));
        // Runs after the event is logged, so a handler already finds it in Events.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerEnd2D(Collider2D other) => Events.Add(("trigger-", other));

    /// <summary>Begins minus ends per other collider; fails if an end ever came without its begin.</summary>
    public Dictionary<Collider2D, int> Balance(string kind)
    {
        var balance = new Dictionary<Collider2D, int>();
        foreach (var (k, other) in Events)
        {
            if (!k.StartsWith(kind, StringComparison.Ordinal))
                continue;
            balance[other] = balance.GetValueOrDefault(other) + (k.EndsWith('+') ? 1 : -1);
            // Checked at each event because a final sum would hide a wrong order: an end before
            // its begin throws at -1 although the two add up to 0, and a second begin throws at 2.
            if (balance[other] is < 0 or > 1)
                throw new InvalidOperationException($"{k} for {other} left the balance at {balance[other]}");
        }
        return balance;
    }
}
