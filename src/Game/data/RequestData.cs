using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The stage list: entry 0 is stage 1, entry 1 stage 2, and so on.</summary>
public struct RequestData
{
    public StageData[] StageList;

    public readonly int Count => StageList?.Length ?? 0;

    /// <summary>
    /// The entry of a stage number: numbers from 1; 0 and below give the first entry; past the end the list starts
    /// over. An empty list gives an entry without a scene name.
    /// </summary>
    public readonly StageData GetStageData(int stageNo)
    {
        if (Count == 0) return default;
        return StageList[Math.Max(stageNo - 1, 0) % StageList.Length];
    }

    static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Reads the JSON form ({"StageList": [{"GameType", "StageFrameNo", "LocationType"}]}); unknown keys are ignored.</summary>
    public static RequestData FromJson(string json)
    {
        var data = JsonSerializer.Deserialize<RequestData>(json, s_json);
        data.StageList ??= [];
        for (var i = 0; i < data.StageList.Length; i++)
            data.StageList[i].GameType ??= "";
        return data;
    }

    public readonly string ToJson() => JsonSerializer.Serialize(this, s_json);
}
