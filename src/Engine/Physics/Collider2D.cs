namespace Engine.Physics;

/// <summary>A 2D collision shape on a scene object (the physics code fills this in).</summary>
public abstract class Collider2D : Component;
