/*
 * Keeps parameter keys as shared strings; a key passed through SendDesignEvent becomes part of the
 * design event's name.
 */
namespace Pemlib;

/// <summary>The names of the analytics parameters.</summary>
public static class AnalyticsParamKey
{
    public static readonly string LevelIndex = "level_index";
    public static readonly string TestName = "test_name";
    public static readonly string DlVersion = "dl_version";
    public static readonly string Version = "version";
    public static readonly string GameMode = "game_mode";
    /// <summary>
    /// The text is plain "coin", whereas the other keys mirror their field names.
    /// </summary>
    public static readonly string ResultCoin = "coin";
    public static readonly string Skin = "skin";
    public static readonly string Times = "times";
    public static readonly string Name = "name";
    public static readonly string Use = "use";
}
