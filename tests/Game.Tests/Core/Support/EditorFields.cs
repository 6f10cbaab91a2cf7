using Engine;

namespace Game.Tests.Core.Support;

/// <summary>
/// Sets and reads a component's editor-set fields by the names content uses, for components that a test builds in
/// code instead of loading from a scene.
/// </summary>
public static class EditorFields
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        Member(component, field).Set(component, value);
        return component;
    }

    public static TValue Get<TValue>(this Component component, string field) =>
        (TValue)Member(component, field).Get(component)!;

    static ContentMember Member(Component component, string field) =>
        ContentMembers.Find(component.GetType(), field)
        ?? throw new ArgumentException($"{component.GetType().Name} has no content field \"{field}\"");
}
