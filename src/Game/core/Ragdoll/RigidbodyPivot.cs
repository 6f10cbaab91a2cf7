using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Core;

/// <summary>Moves the centre of mass of the body on this object, which changes how it tips and rolls.</summary>
public sealed class RigidbodyPivot : Component
{
    public Vector3 center = new(0f, -0.2f, 0f);
    Rigidbody? _mRigidbody;

    /// <summary>Where the centre of mass lies in the world (what an editor would mark).</summary>
    public Vector3 WorldCenter => Transform.Position + Vector3.Transform(center, Transform.Rotation);

    protected override void OnCreate()
    {
        _mRigidbody = GetComponent<Rigidbody>();
        if (_mRigidbody is not null) _mRigidbody.CenterOfMass = center;
    }
}
