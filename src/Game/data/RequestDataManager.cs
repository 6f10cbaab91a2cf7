using System.Text;
using Engine;
using Pemlib;

namespace App.Core;

/// <summary>
/// Owns the stored stage list ("Stage/data.json" in the data folder). Every read goes to the file. When there is no
/// usable stored list the list shipped with the game is used, so a first run without network still plays; it is
/// written to the data folder only where no file exists yet, so a damaged file stays for a later download to replace.
/// </summary>
public sealed class RequestDataManager : SceneSingleton<RequestDataManager>
{
    /// <summary>The list that ships with the game, beside the other assets.</summary>
    public const string ShippedListFile = "StageList.json";

    /// <summary>The stage list, read from the stored file each time.</summary>
    public RequestData GetRequestData() => LoadStageList();

    /// <summary>The same read without the manager (a play scene opened on its own).</summary>
    public static RequestData LoadStageList()
    {
        var path = GetFilePath();
        var stored = TryRead(path, out var storedExists);
        if (stored is { Count: > 0 } list) return list;

        var shipped = ReadShipped();
        if (shipped.Count == 0)
        {
            Log.Error($"RequestDataManager: no stage list in {path} and none shipped in {ShippedListFile}");
            return shipped;
        }
        if (!storedExists) SaveData(shipped.ToJson());
        return shipped;
    }

    static RequestData? TryRead(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists) return null;
        try
        {
            return RequestData.FromJson(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Warning($"RequestDataManager: stored stage list {path} cannot be read ({e.Message}); using the shipped list");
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Error($"RequestDataManager: shipped stage list {path} cannot be read: {e.Message}");
            return new RequestData { StageList = [] };
        }
    }

    /// <summary>Writes the list text whole, replacing any earlier file; false when the folder or file cannot be written.</summary>
    internal static bool SaveData(string strJson)
    {
        try
        {
            Directory.CreateDirectory(GetDirectoryPath());
            var path = GetFilePath();
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(strJson);
                stream.Write(bytes);
                stream.Flush(true);
            }
            // Replace in one step so a crash mid-write never leaves half a list behind.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RequestDataManager: cannot store the stage list: {e.Message}");
            return false;
        }
    }

    internal static string GetDirectoryPath() => Application.PersistentDataPath + "/Stage/";

    internal static string GetFilePath() => GetDirectoryPath() + "data.json";
}
