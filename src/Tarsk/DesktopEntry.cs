using System.Diagnostics;
using System.Text;

namespace Tarsk;

/// <summary>
/// tarsk --install-desktop-entry: a desktop entry in the user's applications folder that opens tarsk:// addresses
/// with this program, made the default handler of the scheme (xdg-mime, or mimeapps.list where xdg-mime is missing).
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "tarsk.desktop";
    public const string SchemeType = "x-scheme-handler/tarsk";

    public static int Install(CommandLine cl, TextWriter output)
    {
        var dataHome = XdgFolder("XDG_DATA_HOME", ".local/share");
        var applications = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(applications);
        var path = Path.Combine(applications, FileName);
        File.WriteAllText(path, Contents(ExecLine(cl)));
        output.WriteLine($"wrote {path}");
        if (RunXdgMime())
        {
            output.WriteLine($"xdg-mime: {FileName} opens {SchemeType}");
        }
        else
        {
            var list = Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), "mimeapps.list");
            SetDefault(list);
            output.WriteLine($"xdg-mime is not installed; wrote the default handler into {list}");
        }
        return 0;
    }

    public static string Contents(string exec) => $"""
        [Desktop Entry]
        Type=Application
        Name=Tarsk
        Comment=Draw a line, pour the water, fill every glass
        Exec={exec}
        Terminal=false
        Categories=Game;LogicGame;
        MimeType={SchemeType};
        StartupNotify=true

        """;

    /// <summary>The program as it was started (the published executable, or dotnet with the program's file), then %u.</summary>
    static string ExecLine(CommandLine cl)
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            args.AddRange([process, Path.Combine(AppContext.BaseDirectory, "tarsk.dll")]);
        else
            args.Add(process);
        if (cl.DataDir is { } data) args.AddRange(["--data-dir", Path.GetFullPath(data)]);
        if (cl.AssetsDir is { } assets) args.AddRange(["--assets", Path.GetFullPath(assets)]);
        return string.Join(' ', args.Select(Quote)) + " %u";
    }

    const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>
    /// An argument of an Exec key: as it is when it has no reserved character (xdg-open's own reader takes only
    /// that), otherwise quoted with the reserved characters escaped.
    /// </summary>
    public static string Quote(string arg)
    {
        if (arg.Length > 0 && arg.IndexOfAny(Reserved.ToCharArray()) < 0) return arg.Replace("%", "%%", StringComparison.Ordinal);
        var b = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') b.Append('\\');
            b.Append(c == '%' ? "%%" : c.ToString());
        }
        // the format unescapes string values once before it reads the quoting
        return b.Append('"').ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    static string XdgFolder(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } dir && Path.IsPathRooted(dir)
            ? dir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);

    static bool RunXdgMime()
    {
        var psi = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "default", FileName, SchemeType }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? true : throw new IOException($"xdg-mime default failed: {error.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // not installed
        }
    }

    /// <summary>Sets our entry as the scheme's default in a mimeapps.list, keeping every other line.</summary>
    public static void SetDefault(string list)
    {
        var lines = File.Exists(list) ? File.ReadAllLines(list).ToList() : new List<string>();
        lines.RemoveAll(l => l.StartsWith(SchemeType + "=", StringComparison.Ordinal));
        var section = lines.FindIndex(l => l.Trim() == "[Default Applications]");
        if (section < 0)
        {
            if (lines.Count > 0 && lines[^1].Length > 0) lines.Add("");
            lines.Add("[Default Applications]");
            section = lines.Count - 1;
        }
        lines.Insert(section + 1, $"{SchemeType}={FileName}");
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        File.WriteAllLines(list, lines);
    }
}
