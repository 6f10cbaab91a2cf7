/*
 * Wraps a scene object's transform, renderer and children in short extension calls. Nothing is
 * cached: the accessors read the transform or look up the renderer on each call, and the setters
 * write straight back to the engine. The adders are built from the getter and setter of the same
 * space, and the sprite width and height helpers take one axis of the matching size method.
 * Renderer helpers answer zero or do nothing where the component is missing, so callers need no
 * check of their own. The hierarchy helpers work on live children, which makes the moment of
 * destruction matter.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pemlib;

/// <summary>
/// Transform accessors by axis, renderer bounds and hierarchy helpers on scene objects. A single-axis setter or
/// adder rewrites the whole vector, leaving the other two axes as they were.
/// </summary>
public static class SceneObjectExtensions
{
    // ---- local position ----
    public static Vector3 GetLocalPosition(this SceneObject self) => self.Transform.LocalPosition;
    public static float GetLocalPositionX(this SceneObject self) => self.Transform.LocalPosition.X;
    public static float GetLocalPositionY(this SceneObject self) => self.Transform.LocalPosition.Y;
    public static float GetLocalPositionZ(this SceneObject self) => self.Transform.LocalPosition.Z;
    /// <summary>
    /// Replaces all three axes, unlike the two-argument SetPosition below, which keeps z.
    /// </summary>
    public static void SetLocalPosition(this SceneObject self, float x, float y, float z) => self.Transform.LocalPosition = new Vector3(x, y, z);
    /// <summary>
    /// LocalPosition is a property returning a vector by value, so one axis can't be assigned in
    /// place; a changed copy is written back instead. The other single-axis setters here follow the
    /// same pattern.
    /// </summary>
    public static void SetLocalPositionX(this SceneObject self, float x) => self.Transform.LocalPosition = self.Transform.LocalPosition with { X = x };
    public static void SetLocalPositionY(this SceneObject self, float y) => self.Transform.LocalPosition = self.Transform.LocalPosition with { Y = y };
    public static void SetLocalPositionZ(this SceneObject self, float z) => self.Transform.LocalPosition = self.Transform.LocalPosition with { Z = z };
    /// <summary>
    /// The argument is an offset in the parent's space, not a target: with x at 3, adding -1 leaves
    /// x at 2. A negative value moves back.
    /// </summary>
    public static void AddLocalPositionX(this SceneObject self, float x) => self.SetLocalPositionX(self.GetLocalPositionX() + x);
    public static void AddLocalPositionY(this SceneObject self, float y) => self.SetLocalPositionY(self.GetLocalPositionY() + y);
    public static void AddLocalPositionZ(this SceneObject self, float z) => self.SetLocalPositionZ(self.GetLocalPositionZ() + z);

    // ---- world position ----
    public static Vector3 GetPosition(this SceneObject self) => self.Transform.Position;
    public static float GetPositionX(this SceneObject self) => self.Transform.Position.X;
    public static float GetPositionY(this SceneObject self) => self.Transform.Position.Y;
    public static float GetPositionZ(this SceneObject self) => self.Transform.Position.Z;
    /// <summary>
    /// Writes x and y in one assignment and keeps the world z, so an object moved in the plane
    /// stays at its depth.
    /// </summary>
    public static void SetPosition(this SceneObject self, float x, float y) => self.Transform.Position = self.Transform.Position with { X = x, Y = y };
    public static void SetPositionX(this SceneObject self, float x) => self.Transform.Position = self.Transform.Position with { X = x };
    public static void SetPositionY(this SceneObject self, float y) => self.Transform.Position = self.Transform.Position with { Y = y };
    public static void SetPositionZ(this SceneObject self, float z) => self.Transform.Position = self.Transform.Position with { Z = z };
    /// <summary>
    /// Both sums are worked out before SetPosition writes, so the object moves once, diagonally,
    /// rather than first along x and then along y.
    /// </summary>
    public static void AddPosition(this SceneObject self, float x, float y) => self.SetPosition(self.GetPositionX() + x, self.GetPositionY() + y);
    public static void AddPositionX(this SceneObject self, float x) => self.SetPositionX(self.GetPositionX() + x);
    public static void AddPositionY(this SceneObject self, float y) => self.SetPositionY(self.GetPositionY() + y);
    public static void AddPositionZ(this SceneObject self, float z) => self.SetPositionZ(self.GetPositionZ() + z);

    // ---- local scale ----
    public static Vector3 GetLocalScale(this SceneObject self) => self.Transform.LocalScale;
    public static float GetLocalScaleX(this SceneObject self) => self.Transform.LocalScale.X;
    public static float GetLocalScaleY(this SceneObject self) => self.Transform.LocalScale.Y;
    public static float GetLocalScaleZ(this SceneObject self) => self.Transform.LocalScale.Z;
    /// <summary>
    /// Keeps the current z scale. The overload below replaces z as well, so adding a third argument
    /// changes more than the two axes given here.
    /// </summary>
    public static void SetLocalScale(this SceneObject self, float x, float y) => self.Transform.LocalScale = self.Transform.LocalScale with { X = x, Y = y };
    public static void SetLocalScale(this SceneObject self, float x, float y, float z) => self.Transform.LocalScale = new Vector3(x, y, z);
    public static void SetLocalScaleX(this SceneObject self, float x) => self.Transform.LocalScale = self.Transform.LocalScale with { X = x };
    public static void SetLocalScaleY(this SceneObject self, float y) => self.Transform.LocalScale = self.Transform.LocalScale with { Y = y };
    public static void SetLocalScaleZ(this SceneObject self, float z) => self.Transform.LocalScale = self.Transform.LocalScale with { Z = z };

    // ---- world angles ----
    public static float GetEulerAngleX(this SceneObject self) => self.Transform.EulerAngles.X;
    public static float GetEulerAngleY(this SceneObject self) => self.Transform.EulerAngles.Y;
    public static float GetEulerAngleZ(this SceneObject self) => self.Transform.EulerAngles.Z;
    /// <summary>
    /// Sets the angle in world space, so under a rotated parent the local angle that results
    /// differs from x. Use the local setters below to turn an object relative to its parent.
    /// </summary>
    public static void SetEulerAngleX(this SceneObject self, float x) => self.Transform.EulerAngles = self.Transform.EulerAngles with { X = x };
    public static void SetEulerAngleY(this SceneObject self, float y) => self.Transform.EulerAngles = self.Transform.EulerAngles with { Y = y };
    public static void SetEulerAngleZ(this SceneObject self, float z) => self.Transform.EulerAngles = self.Transform.EulerAngles with { Z = z };

    // ---- local angles ----
    public static Vector3 GetLocalEulerAngles(this SceneObject self) => self.Transform.LocalEulerAngles;
    public static float GetLocalEulerAngleX(this SceneObject self) => self.Transform.LocalEulerAngles.X;
    public static float GetLocalEulerAngleY(this SceneObject self) => self.Transform.LocalEulerAngles.Y;
    public static float GetLocalEulerAngleZ(this SceneObject self) => self.Transform.LocalEulerAngles.Z;
    public static void SetLocalEulerAngleX(this SceneObject self, float x) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { X = x };
    public static void SetLocalEulerAngleY(this SceneObject self, float y) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { Y = y };
    public static void SetLocalEulerAngleZ(this SceneObject self, float z) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { Z = z };

    // ---- bounds and picture sizes ----
    public static Vector3 GetBoundsSize(this SceneObject self) => self.GetComponent<Renderer>()?.Bounds.Size ?? Vector3.Zero;
    /// <summary>
    /// Without a renderer this is the origin, which can't be told apart from bounds really centred
    /// there; check for a renderer first where that matters.
    /// </summary>
    public static Vector3 GetBoundsCenter(this SceneObject self) => self.GetComponent<Renderer>()?.Bounds.Center ?? Vector3.Zero;

    /// <summary>
    /// Looks for a SpriteRenderer only, so an object drawn by another kind of renderer gives zero
    /// here even though GetBoundsSize gives its size. The depth of the bounds is dropped.
    /// </summary>
    public static Vector2 GetSpriteBoundsSize(this SceneObject self) =>
        self.GetComponent<SpriteRenderer>() is { } sprite ? new Vector2(sprite.Bounds.Size.X, sprite.Bounds.Size.Y) : Vector2.Zero;

    public static float GetSpriteBoundsWidth(this SceneObject self) => self.GetSpriteBoundsSize().X;
    public static float GetSpriteBoundsHeight(this SceneObject self) => self.GetSpriteBoundsSize().Y;

    /// <summary>
    /// Reads the sprite renderer's own Size, the property that SetSpriteSizeX and SetSpriteSizeY
    /// write, rather than its bounds. Zero when there is no SpriteRenderer.
    /// </summary>
    public static Vector2 GetSpriteOriginSize(this SceneObject self) => self.GetComponent<SpriteRenderer>()?.Size ?? Vector2.Zero;
    public static float GetOriginWidth(this SceneObject self) => self.GetSpriteOriginSize().X;
    public static float GetOriginHeight(this SceneObject self) => self.GetSpriteOriginSize().Y;

    public static void SetSpriteSizeX(this SceneObject self, float x)
    {
        // The height is read from the bounds before Size is assigned, so it is the height from
        // before this call. Without a SpriteRenderer nothing happens.
        if (self.GetComponent<SpriteRenderer>() is { } sprite) sprite.Size = new Vector2(x, self.GetSpriteBoundsHeight());
    }

    public static void SetSpriteSizeY(this SceneObject self, float y)
    {
        if (self.GetComponent<SpriteRenderer>() is { } sprite) sprite.Size = new Vector2(self.GetSpriteBoundsWidth(), y);
    }

    // ---- hierarchy ----

    /// <summary>Destroys every direct child; they go at the end of the frame and still count until then.</summary>
    public static void RemoveAllChildren(this SceneObject self)
    {
        // Counting upwards works only because destruction is deferred: ChildCount and the indexes
        // stay the same during the loop. If children left at once, index 1 would already be the
        // former third child and every second one would be skipped.
        for (var i = 0; i < self.Transform.ChildCount; i++)
            SceneObject.Destroy(self.Transform.GetChild(i).SceneObject);
    }

    /// <summary>Sets the layer of this object and then of its children, depth first.</summary>
    public static void SetLayerRecursively(this SceneObject self, int layer)
    {
        // Set before the loop, so a parent has its new layer before its children do. An object
        // without children ends the recursion here, and the depth of calls equals the depth of the
        // hierarchy.
        self.Layer = layer;
        for (var i = 0; i < self.Transform.ChildCount; i++)
            self.Transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Components of type T on the active descendants, not on this object, in hierarchy order.</summary>
    public static T[] GetDescendantComponentsWithoutSelf<T>(this SceneObject self) where T : class
    {
        // The search through the children also returns this object's own components, so they are
        // collected first and filtered out below. With A on this object and B and C on its
        // children, the result is B and C; with no match it is an empty array, not null.
        var own = self.GetComponents<T>();
        return self.GetComponentsInChildren<T>().Where(c => Array.IndexOf(own, c) < 0).ToArray();
    }

    /// <summary>Every active component of the loaded scenes that implements <typeparamref name="T"/>.</summary>
    public static T[] FindObjectsOfInterface<T>() where T : class =>
        SceneManager.FindAll<Component>().OfType<T>().ToArray();
}
