using System.Globalization;
using Engine;

namespace App.Core;

/// <summary>
/// Whether a stage entry can be played: its scene is a registered stage scene and a layout exists for its number.
/// The download and the reading of the stored list use the same check, so neither can let through what the
/// other refuses.
/// </summary>
public static class StageEntryCheck
{
    /// <summary>The resource path of a layout, "Stages/Stage" + number.</summary>
    public static string LayoutPath(int stageFrameNo) => "Stages/Stage" + stageFrameNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>Null when the entry can be played; otherwise why not, in words for the log.</summary>
    public static string? Problem(in StageData entry)
    {
        if (!StageScenes.IsRegistered(entry.GameType))
            return string.IsNullOrEmpty(entry.GameType) ? "it names no scene" : $"\"{Shorten(entry.GameType)}\" is not a stage scene";
        if (Resources.FindFile(LayoutPath(entry.StageFrameNo), ".json") is null)
            return $"there is no layout {LayoutPath(entry.StageFrameNo)}";
        return null;
    }

    public static bool IsUsable(in StageData entry) => Problem(entry) is null;

    /// <summary>True when the list has at least one entry that can be played.</summary>
    public static bool HasUsableEntry(in RequestData list)
    {
        for (var i = 0; i < list.Count; i++)
            if (IsUsable(list.StageList[i])) return true;
        return false;
    }

    // A name from outside may be anything; the log gets a bounded, printable piece of it.
    static string Shorten(string name)
    {
        var printable = new string(name.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return name.Length > 64 ? printable + "…" : printable;
    }
}
