using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>3D queries and settings of the current engine context; masks select the colliders' object layers.</summary>
public static class Physics
{
    public static int DefaultRaycastLayers => LayerMask.DefaultRaycastLayers.Value;

    static PhysicsWorld3D World => PhysicsWorld3D.For(EngineContext.Current);

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>The nearest collider along the ray within maxDistance; a ray starting inside a box or sphere hits it at 0.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -2) =>
        World.Raycast(origin, direction, maxDistance, layerMask == -2 ? DefaultRaycastLayers : layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -2) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -2) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -2) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask == -2 ? DefaultRaycastLayers : layerMask);
}
