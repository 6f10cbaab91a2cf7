using Engine;

namespace Pemlib;

/// <summary>
/// A plain object with one instance for the run, made by its parameterless constructor the first time it is used.
/// "The run" is one running game: a test host gets its own instance.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T I => EngineContext.Current.GetService(static _ => new T());
}
