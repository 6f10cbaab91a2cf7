/*
 * Components and plain data for the content tests to load, copy and inspect. ValueBag offers a
 * field for each kind of value and for the naming rules, LabelBase and JarLabel add nested data
 * with a base class, and Jar and Spout refer to each other. Jar also records its creation in a
 * list, which tests clear before the step they watch.
 */
using System.Numerics;

namespace Engine.Tests.Content;

public enum JarShape { Round, Tall, Wide }

[Serializable]
public class LabelBase
{
    /// <summary>
    /// Private, and declared in the base class, yet content sets it by this name: a label given
    /// "_Weight": 3 reads back 3 through Weight.
    /// </summary>
    float _Weight = 1f;
    public float Weight => _Weight;
}

[Serializable]
public sealed class JarLabel : LabelBase
{
    public string Text = "";
    public Color Ink;
    public List<int> Marks = new();
    public Jar? Owner;
}

/// <summary>Holds a value of every kind content can set.</summary>
public sealed class ValueBag : Component
{
    public int Count;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string? Title;
    public long Big;
    public JarShape Shape;
    public JarShape ShapeByNumber;
    public Vector2 Size2;
    public Vector3 Offset;
    public Vector4 Box;
    public Quaternion Turn;
    public Color Tint;
    public Color TintFromArray;
    public int[] Levels = [];
    public List<Vector2> Points = new();
    public List<string> Words = new();
    public JarLabel Label = new();
    public List<JarLabel> Labels = new();
    public LayerMask Mask;
    public float _LaunchPower;
    /// <summary>
    /// The -1 differs from the int default of 0, so a value that was never set can be told from one
    /// set to 0.
    /// </summary>
    [SerializeField] int hidden = -1;
    /// <summary>
    /// Public, but content that names it is refused as run-time state.
    /// </summary>
    public int _mState = 7;
    [SerializeField] SceneObject? _mWired = null;
    /// <summary>
    /// Content must use the name Renamed; the field's own name is refused with a hint to the right
    /// one.
    /// </summary>
    [SerializeField("Renamed")] int _mRenamed = -1;
    public SceneObject? Other;
    public Jar? OtherJar;
    public Transform? OtherTransform;
    public Component? AnyComponent;
    public SceneObject? Spawn;
    public Jar? JarTemplate;
    public TextAsset? Notes;
    public int? Maybe;

    public int Hidden => hidden;
    public SceneObject? Wired => _mWired;
    public int RenamedValue => _mRenamed;
}

/// <summary>A component that remembers what it saw when it was created.</summary>
public sealed class Jar : Component
{
    // Per thread: test classes run in parallel, each on its own thread.
    [ThreadStatic] static List<string>? t_created;
    /// <summary>
    /// Created on first use because an initializer on a ThreadStatic field runs on one thread only;
    /// the others would see null.
    /// </summary>
    public static List<string> Created => t_created ??= new();
    public float Capacity;
    public Jar? Partner;
    public Spout? Feed;
    public float CapacityAtCreate = -1;

    protected internal override void OnCreate()
    {
        // Keeps the value as it was at this moment, so a test can tell whether fields were filled
        // before or after creation. A left-over -1 means OnCreate did not run.
        CapacityAtCreate = Capacity;
        Created.Add(Name);
    }
}

public sealed class Spout : Component
{
    public float Rate;
    public SceneObject? Target;
    public List<Jar> Jars = new();
    public Dictionary<string, int> Seen = new();
}
