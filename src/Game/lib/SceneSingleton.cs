using Engine;

namespace Pemlib;

/// <summary>
/// Base of a scene-unique manager: it sits in a scene, is found (never created) through <see cref="I"/>, survives
/// scene changes once accepted, and a second copy removes itself when created.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    // One per running game: several test hosts may run in one process, each on its own thread.
    sealed class Known
    {
        public T? Instance;
    }

    /// <summary>The manager of this game, searched in the loaded scenes while none is known; null when there is none.</summary>
    public static T? I
    {
        get
        {
            var known = EngineContext.Current.GetService(static _ => new Known());
            if (known.Instance is null || known.Instance.IsDestroyed)
                known.Instance = SceneManager.FindFirst<T>();
            return known.Instance;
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
