using System.Numerics;
using Engine;

namespace App.Core;

/// <summary>Callback types of the public DelegateOn… fields. A field without handlers is simply skipped.</summary>
public static class DelegateDefine
{
    public delegate void Delegate();

    public delegate void DelegateWithInt(int value);

    public delegate void DelegateWithString(string value);

    public delegate void DelegateWithBool(bool value);

    public delegate void DelegateWithVector3(Vector3 value);

    public delegate void DelegateWithSceneObject(SceneObject value);

    public delegate void DelegateWithTransform(Transform value);

    public delegate void DelegateWithContact(Engine.Physics.Collision2D collision);
}
