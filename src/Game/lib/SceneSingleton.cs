using Engine;

namespace Pemlib;

/// <summary>
/// Base of a scene-unique manager: it sits in a scene, is found (never created) through <see cref="I"/>, survives
/// scene changes once accepted, and a second copy removes itself when created.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static readonly GameLocal<T> _mInstance = new();

    /// <summary>The manager of this game, searched in the loaded scenes while none is known; null when there is none.</summary>
    public static T? I
    {
        get
        {
            var current = _mInstance.Value;
            if (current is null || current.IsDestroyed)
            {
                current = SceneManager.FindFirst<T>();
                _mInstance.Value = current;
            }
            return current;
        }
    }

    protected override void OnCreate()
    {
        var instance = I;
        if (!ReferenceEquals(instance, this))
        {
            var holder = instance is null ? "" : instance.SceneObject.Name;
            Destroy(this);
            Log.Error($"{typeof(T).FullName} は既に他のシーンオブジェクトにアタッチされているため、コンポーネントを破棄しました。アタッチされているシーンオブジェクトは {holder} です。");
            return;
        }
        SceneManager.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Explicit set-up; creation does not call it, the launch and the play scene do in their own order.</summary>
    public virtual void Setup()
    {
    }
}
