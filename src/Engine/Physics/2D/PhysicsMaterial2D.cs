namespace Engine.Physics;

/// <summary>Friction and bounce of 2D colliders; shared by reference like any asset.</summary>
public sealed class PhysicsMaterial2D : Asset
{
    public float Friction { get; set; } = 0.4f;

    /// <summary>0 = no bounce, 1 = keeps all speed.</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Content form: {"friction": 0.4, "bounciness": 0}; both optional, nothing else allowed.</summary>
    public static PhysicsMaterial2D FromJson(System.Text.Json.JsonElement root)
    {
        var m = new PhysicsMaterial2D();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "friction": m.Friction = p.Value.GetSingle(); break;
                case "bounciness": m.Bounciness = p.Value.GetSingle(); break;
                default: throw new FormatException($"unknown physics material key \"{p.Name}\" (allowed: friction, bounciness)");
            }
        }
        if (!(m.Friction >= 0) || !float.IsFinite(m.Friction) || !(m.Bounciness >= 0) || !float.IsFinite(m.Bounciness))
            throw new FormatException("friction and bounciness must be finite and not negative");
        return m;
    }
}
