/*
 * Keeps a running count of water colliders inside the glass's trigger and publishes it to
 * observers. The first drop changes the face from Normal to In, and the last one leaving changes
 * it back. Success, Failed and ResetFace are called from outside and override that face, while the
 * count keeps running underneath. The body stays kinematic from OnStart until PlayStart releases
 * it, and Fix holds it again.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace App.Tarsk;

/// <summary>
/// The target of a stage: counts the water inside its trigger, shows a face and colours its outline. The
/// stage decides success and tells the glass.
/// </summary>
public sealed class Glass : Component
{
    /// <summary>
    /// The values double as indices into _faces, so their order must match the array set in
    /// content. None lies outside it and shows no face.
    /// </summary>
    public enum kFaceStatus
    {
        None = -1,
        Normal = 0,
        In = 1,
        Success = 2,
        Failed = 3,
    }

    static readonly Color SuccessColor = Color.FromHex("#00B711");

    [SerializeField] SceneObject?[] _faces = [];
    [SerializeField] ParticleSystem?[] _successParticles = [];
    [SerializeField] Renderer? _boarderLineRenderer = null;
    [SerializeField] GlassEye?[] _eyes = [];
    /// <summary>
    /// Also the record of success, which IsSuccess reads. Starting at None lets the first
    /// ChangeFace to Normal through its check for an unchanged face.
    /// </summary>
    kFaceStatus _faceStatus = kFaceStatus.None;
    readonly ReactiveProperty<int> _inWaterCount = new(0);
    Rigidbody2D? _rigidbody;

    public bool IsSuccess => _faceStatus == kFaceStatus.Success;

    public kFaceStatus FaceStatus => _faceStatus;

    public int WaterCount => _inWaterCount.Value;

    public Observable<int> ObservableWaterCount => _inWaterCount;

    public Color OutlineColor => _boarderLineRenderer?.Material.Color ?? Color.Black;

    public Rigidbody2D? Body => _rigidbody;

    public void SetEyeTargets(Transform[] targets)
    {
        foreach (var eye in _eyes) eye?.SetLookTarget(targets);
    }

    protected override void OnStart()
    {
        ChangeFace(kFaceStatus.Normal);
        _rigidbody = GetComponent<Rigidbody2D>();
        if (_rigidbody is not null) _rigidbody.BodyType = RigidbodyType2D.Kinematic;
        // Picks the face again from the count, so water that entered before the start shows as In.
        ResetFace();
    }

    public void PlayStart()
    {
        if (_rigidbody is not null) _rigidbody.BodyType = RigidbodyType2D.Dynamic;
        foreach (var eye in _eyes) eye?.PlayStart();
    }

    public void Success()
    {
        // Repeated calls while already successful must not restart the particles.
        if (_faceStatus == kFaceStatus.Success) return;
        SetOutline(SuccessColor);
        ChangeFace(kFaceStatus.Success);
        foreach (var p in _successParticles) p?.Play();
    }

    /// <summary>
    /// Takes back a success or failure, since both live in the face; the water count is left alone.
    /// </summary>
    public void ResetFace()
    {
        SetOutline(Color.Black);
        ChangeFace(_inWaterCount.Value != 0 ? kFaceStatus.In : kFaceStatus.Normal);
    }

    public void Failed()
    {
        SetOutline(Color.Black);
        ChangeFace(kFaceStatus.Failed);
    }

    /// <summary>Holds the glass where it stands: a body turned kinematic keeps the speed it had and would drift.</summary>
    public void Fix()
    {
        if (_rigidbody is null) return;
        _rigidbody.BodyType = RigidbodyType2D.Kinematic;
        _rigidbody.Velocity = System.Numerics.Vector2.Zero;
        _rigidbody.AngularVelocity = 0;
    }

    public void ChangeFace(kFaceStatus status)
    {
        if (status == _faceStatus) return;
        _faceStatus = status;
        // All faces are hidden before one is shown, so exactly one can be visible; missing entries
        // are skipped.
        foreach (var face in _faces) face?.SetActive(false);
        var i = (int)status;
        if (i >= 0 && i < _faces.Length) _faces[i]?.SetActive(true);
    }

    void SetOutline(Color color)
    {
        // The outline's material is its own copy, so glasses do not colour each other.
        if (_boarderLineRenderer is not null) _boarderLineRenderer.Material.Color = color;
    }

    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (other.SceneObject.Tag == InspectorData.Tag.Water) WaterEntered();
    }

    protected override void OnTriggerEnd2D(Collider2D other)
    {
        if (other.SceneObject.Tag == InspectorData.Tag.Water) WaterLeft();
    }

    internal void WaterEntered()
    {
        // Only a Normal face reacts, so a drop entering after success or failure changes the count
        // but not the face.
        if (_faceStatus == kFaceStatus.Normal)
        {
            foreach (var eye in _eyes) eye?.LookForward();
            ChangeFace(kFaceStatus.In);
        }
        // Raised after the face change, because observers run during this assignment and then
        // already see the new face.
        _inWaterCount.Value++;
    }

    internal void WaterLeft()
    {
        // An exit without a matching entry must not push the count below zero.
        if (_inWaterCount.Value > 0) _inWaterCount.Value--;
        // When the count goes from 1 to 0 an In face returns to Normal; Success and Failed stay
        // until told otherwise.
        if (_inWaterCount.Value == 0 && _faceStatus == kFaceStatus.In) ChangeFace(kFaceStatus.Normal);
    }

    protected override void OnDestroy() => _inWaterCount.Dispose();
}
