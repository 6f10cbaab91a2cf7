using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Pemlib;

namespace App.Core;

/// <summary>
/// Downloads the stage list once a run and owns the stored copy ("Stage/data.json" in the data folder); every read
/// goes to that file. A download is stored only when it is a list the game can play, and it replaces the file in one
/// step. When the stored list is missing or has no playable entry the list shipped with the game is used; a stored
/// entry that cannot be played is replaced by the shipped entry of its stage.
/// </summary>
public sealed class RequestDataManager : SceneSingleton<RequestDataManager>
{
    /// <summary>The list that ships with the game, beside the other assets.</summary>
    public const string ShippedListFile = "StageList.json";

    /// <summary>How long a download may take before the game goes on without it.</summary>
    public const long TimeOutMilliseconds = 5000;

    bool _mAlreadyLoaded;
    DateTime _mLastGetTimeStamp;

    // What this run has reported already, so a problem of the stored list is told once, not on every read.
    sealed class Reported
    {
        public readonly HashSet<string> Messages = new();
    }

    public bool AlreadyLoaded => _mAlreadyLoaded;

    /// <summary>
    /// Downloads the list, or answers at once when this run already did. Each download ends in exactly one call of
    /// <paramref name="success"/> (with the server's time stamp) or <paramref name="failed"/>, on a later frame.
    /// </summary>
    public void Request(Action<DateTime> success, Action failed)
    {
        if (_mAlreadyLoaded)
        {
            success(_mLastGetTimeStamp);
            return;
        }
        StartRoutine(_Request(success, failed));
    }

    IEnumerator _Request(Action<DateTime> success, Action failed)
    {
        var url = DownloadUrl();
        var request = WebRequest.Get(url).SendWebRequest();
        yield return CheckTimeOut(request, TimeOutMilliseconds);
        if (!request.IsDone)
        {
            Log.Warning($"Request Error: no answer within {TimeOutMilliseconds} ms; the stored stage list stays");
            failed();
            yield break;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning("Request Error: " + request.Error);
            failed();
            yield break;
        }
        var body = request.Text;
        if (ProblemOfDownload(body) is { } problem)
        {
            Log.Warning($"Request Error: the downloaded stage list cannot be used ({problem}); the stored stage list stays");
            failed();
            yield break;
        }
        _mLastGetTimeStamp = TimeStamp(request.GetResponseHeader("Date"));
        if (!SaveData(body))
        {
            failed();
            yield break;
        }
        _mAlreadyLoaded = true;
        success(_mLastGetTimeStamp);
    }

    /// <summary>Ends when the request is done or <paramref name="ms"/> milliseconds of real time have passed.</summary>
    static IEnumerator CheckTimeOut(WebRequest request, long ms)
    {
        var start = NowMilliseconds();
        while (!request.IsDone && NowMilliseconds() - start < ms) yield return null;
    }

    static long NowMilliseconds() => (long)(EngineContext.Current.RealtimeSinceStartup * 1000.0);

    /// <summary>base URL + cleaned app identifier + "/data_" + sheet + version + ".json?nocache=" + the clock's milliseconds.</summary>
    public static string DownloadUrl()
    {
        var sheet = RemoteSettingsManager.I?.GetSheetName() ?? RemoteSettingsManager.SheetNameWithoutManager();
        return AppConfigReader.Instance.ServicesUrl + CleanIdentifier(Application.Identifier) + "/data_" + sheet + Application.Version
            + ".json?nocache=" + DateTime.Now.Millisecond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The identifier with every ".dev" and then every "." removed (a.b.c.dev gives abc).</summary>
    public static string CleanIdentifier(string identifier) => identifier.Replace(".dev", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal);

    /// <summary>The server's Date header as local time; the device's clock when it is missing or cannot be read.</summary>
    public static DateTime TimeStamp(string? dateHeader)
    {
        if (dateHeader is not null
            && (DateTimeOffset.TryParseExact(dateHeader.Trim(), "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
                || DateTimeOffset.TryParse(dateHeader.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out date)))
            return date.LocalDateTime;
        return DateTime.Now;
    }

    /// <summary>Null when a downloaded body is a stage list with at least one playable entry; otherwise why not.</summary>
    public static string? ProblemOfDownload(string body)
    {
        RequestData list;
        try
        {
            list = RequestData.FromJson(body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return "not a stage list: " + e.Message;
        }
        if (list.Count == 0) return "it holds no stages";
        return StageEntryCheck.HasUsableEntry(list) ? null : "no entry names a stage scene with a layout";
    }

    /// <summary>The stage list, read from the stored file each time.</summary>
    public RequestData GetRequestData() => LoadStageList();

    /// <summary>The same read without the manager (a play scene opened on its own).</summary>
    public static RequestData LoadStageList()
    {
        var path = GetFilePath();
        var stored = TryRead(path, out var storedExists);
        if (stored is { Count: > 0 } list)
        {
            if (StageEntryCheck.HasUsableEntry(list)) return Mend(list);
            ReportOnce($"RequestDataManager: the stored stage list {path} has no stage it can play; using the shipped list");
        }

        var shipped = ReadShipped();
        if (shipped.Count == 0)
        {
            Log.Error($"RequestDataManager: no stage list in {path} and none shipped in {ShippedListFile}");
            return shipped;
        }
        if (!storedExists) SaveData(shipped.ToJson());
        return shipped;
    }

    // Entries that cannot be played take the shipped entry of the same stage (or, failing that, a playable stored one).
    static RequestData Mend(RequestData stored)
    {
        RequestData? shipped = null;
        StageData[]? mended = null;
        for (var i = 0; i < stored.Count; i++)
        {
            if (StageEntryCheck.Problem(stored.StageList[i]) is not { } problem) continue;
            var stageNo = i + 1;
            ReportOnce($"RequestDataManager: stage {stageNo} of the stored stage list cannot be played ({problem}); the shipped entry is used");
            shipped ??= ReadShipped();
            var replacement = shipped.Value.GetStageData(stageNo);
            if (!StageEntryCheck.IsUsable(replacement)) replacement = stored.StageList.First(e => StageEntryCheck.IsUsable(e));
            mended ??= (StageData[])stored.StageList.Clone();
            mended[i] = replacement;
        }
        return mended is null ? stored : new RequestData { StageList = mended };
    }

    static void ReportOnce(string message)
    {
        if (EngineContext.Current.GetService(static _ => new Reported()).Messages.Add(message)) Log.Warning(message);
    }

    static RequestData? TryRead(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists) return null;
        try
        {
            return RequestData.FromJson(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            ReportOnce($"RequestDataManager: stored stage list {path} cannot be read ({e.Message}); using the shipped list");
            return null;
        }
    }

    static RequestData ReadShipped()
    {
        var root = EngineContext.Current.AssetsRoot;
        if (root is null) return new RequestData { StageList = [] };
        var path = Path.Combine(root, ShippedListFile);
        try
        {
            return RequestData.FromJson(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"RequestDataManager: shipped stage list {path} cannot be read: {e.Message}");
            return new RequestData { StageList = [] };
        }
    }

    /// <summary>Writes the list text whole, replacing any earlier file; false when the folder or file cannot be written.</summary>
    internal static bool SaveData(string strJson)
    {
        var path = GetFilePath();
        // A temporary file of its own, so two downloads at once never write into the same one.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(GetDirectoryPath());
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(strJson));
                stream.Flush(true);
            }
            // Replace in one step so a crash mid-write never leaves half a list behind.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RequestDataManager: cannot store the stage list in {GetDirectoryPath()}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    internal static string GetDirectoryPath() => Application.PersistentDataPath + "/Stage/";

    internal static string GetFilePath() => GetDirectoryPath() + "data.json";
}
