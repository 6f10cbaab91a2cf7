using System.Diagnostics;

namespace Engine;

/// <summary>How the game reaches the network, as far as the game needs to know.</summary>
public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

/// <summary>Opens a web address in the person's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>Opens addresses with the desktop's opener (xdg-open, open, start).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        var (file, args) = OperatingSystem.IsWindows() ? ("cmd", new[] { "/c", "start", "", url.AbsoluteUri })
            : OperatingSystem.IsMacOS() ? ("open", new[] { url.AbsoluteUri })
            : ("xdg-open", new[] { url.AbsoluteUri });
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process.Start(psi)?.Dispose();
    }
}

/// <summary>Keeps the addresses it was asked to open (the headless host uses it).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url);
}

/// <summary>Facts about the running program and its data folder.</summary>
public sealed class ApplicationState
{
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "";
    public string ProductName { get; set; } = "";
    public bool IsDevelopmentBuild { get; set; }
    public string PersistentDataPath { get; set; } = "";
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    /// <summary>False while the program is paused (in the background): scaled time stands still then.</summary>
    public bool IsFocused { get; internal set; } = true;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The address the program was last opened with (its own scheme, from the command line or a second launch); empty when none.</summary>
    public string AbsoluteUrl { get; set; } = "";

    /// <summary>The language the desktop is set to (LC_ALL, LC_MESSAGES, LANG), read once when the game starts.</summary>
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguages.FromEnvironment();

    readonly object _reopenGate = new();
    string? _reopenedWith;

    /// <summary>
    /// A second launch handed its address to this running program (any thread may call this). At the start of the
    /// next frame the address becomes <see cref="AbsoluteUrl"/> and the components hear a resume, as when an app
    /// link brings a paused app back.
    /// </summary>
    public void ReportReopened(string address)
    {
        lock (_reopenGate) _reopenedWith = address;
    }

    internal string? TakeReopened()
    {
        lock (_reopenGate)
        {
            var address = _reopenedWith;
            _reopenedWith = null;
            return address;
        }
    }

    /// <summary>Opens http and https addresses only; anything else (files, commands, custom schemes) is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Application: refused to open \"{url}\" (only http and https addresses are opened)");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Application: could not open {uri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;

    bool? _focusReported;

    /// <summary>
    /// The window gained or lost the focus (the backend reports it). The loop pauses or resumes the game at the
    /// start of the frame, right after input, as the engine's pause does.
    /// </summary>
    public void ReportFocus(bool focused) => _focusReported = focused;

    /// <summary>A focus change not yet applied, once.</summary>
    internal bool? TakeFocusChange()
    {
        var reported = _focusReported;
        _focusReported = null;
        return reported == IsFocused ? null : reported;
    }
}

/// <summary>The running program.</summary>
public static class Application
{
    static ApplicationState S => EngineContext.Current.App;
    public static string Version => S.Version;
    public static string Identifier => S.Identifier;
    public static string ProductName => S.ProductName;
    public static bool IsDevelopmentBuild => S.IsDevelopmentBuild;
    public static string PersistentDataPath => S.PersistentDataPath;
    public static NetworkReachability InternetReachability => S.InternetReachability;
    public static string AbsoluteUrl => S.AbsoluteUrl;
    public static SystemLanguage SystemLanguage => S.SystemLanguage;

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool OpenUrl(string url) => S.OpenUrl(url);
    public static void Quit() => S.Quit();
}
