using Engine;

namespace QV.Core;

/// <summary>
/// The library's own debug switch, separate from the development build: off unless the program turns it on
/// (the command line's --ads-debug), and then the ad manager logs verbosely and opens the mediation debugger.
/// </summary>
public static class QVDebug
{
    sealed class Switch
    {
        public bool On;
    }

    public static bool IsDebug() => EngineContext.Current.FindService<Switch>()?.On ?? false;

    public static void SetDebug(bool on) => EngineContext.Current.GetService(static _ => new Switch()).On = on;
}
