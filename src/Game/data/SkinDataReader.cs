using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// Reads the skin catalogue (text asset "skin_data", a JSON array of records) afresh on every query and answers by
/// body, sub type and stored status. Numbers may be written as numbers or as numeric strings. A catalogue that is
/// not an array, or a record that misses a key or holds a value that is not a whole number, is rejected with one
/// error naming the record and the key; the queries then answer as for an empty catalogue.
/// </summary>
public static class SkinDataReader
{
    public const string ResourcePath = "skin_data";

    public static readonly IReadOnlyList<string> Keys = ["id", "type_id", "skin_id", "sub_type_id", "analytics_name", "lock_type_id", "sort", "price"];

    /// <summary>The records (values are whole numbers or, for "analytics_name", text), sorted by "sort".</summary>
    public static List<Dictionary<string, object>> ReadJson()
    {
        var asset = Resources.Load<TextAsset>(ResourcePath);
        if (asset is null) return [];
        try
        {
            var records = Parse(asset.Text);
            records.Sort((a, b) => ((int)a["sort"]).CompareTo((int)b["sort"]));
            return records;
        }
        catch (FormatException e)
        {
            Log.Error($"SkinDataReader: {ResourcePath}: {e.Message}");
            return [];
        }
    }

    /// <summary>Checks and converts the catalogue text; a FormatException names the record and the key.</summary>
    public static List<Dictionary<string, object>> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("the catalogue must be a JSON array of skin records");
            var records = new List<Dictionary<string, object>>();
            var index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                index++;
                if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"record {index} is not an object");
                var record = new Dictionary<string, object>();
                foreach (var key in Keys)
                {
                    if (!element.TryGetProperty(key, out var v)) throw new FormatException($"record {index} has no \"{key}\"");
                    record[key] = key == "analytics_name" ? (v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()) : WholeNumber(v, index, key);
                }
                records.Add(record);
            }
            return records;
        }
    }

    static int WholeNumber(JsonElement v, int index, string key)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        throw new FormatException($"record {index}: \"{key}\" is {v.GetRawText()}, not a whole number");
    }

    public static SkinData CovertSkinData(Dictionary<string, object> record, int selectedId)
    {
        var data = new SkinData
        {
            Id = (int)record["id"],
            Body = (kSkinBody)(int)record["type_id"],
            SkinId = (int)record["skin_id"],
            SubType = (kSkinSubType)(int)record["sub_type_id"],
            AnalyticsName = (string)record["analytics_name"],
            LockType = (kSkinLockType)(int)record["lock_type_id"],
            Sort = (int)record["sort"],
            Price = (int)record["price"],
        };
        data.Status = data.LockType == kSkinLockType.None ? kSkinStatus.Unlock : UserDataHelper.SkinStatus(data.Body, data.SkinId);
        data.Selected = data.SkinId == selectedId;
        return data;
    }

    static IEnumerable<SkinData> Of(kSkinBody skinBody, int selectedId) =>
        ReadJson().Select(r => CovertSkinData(r, selectedId)).Where(s => s.Body == skinBody);

    public static List<SkinData> GetDataWhereSkinType(kSkinBody skinBody) =>
        Of(skinBody, UserDataHelper.SelectedSkinId(skinBody)).ToList();

    /// <summary>Compares the stored status, so a free skin counts as locked here unless a status was stored for it.</summary>
    public static List<SkinData> GetDataWhereSkinTypeAndStatus(kSkinBody skinBody, kSkinStatus status) =>
        Of(skinBody, UserDataHelper.SelectedSkinId(skinBody)).Where(s => UserDataHelper.SkinStatus(s.Body, s.SkinId) == status).ToList();

    public static List<SkinData> GetDataWhereSkinAndSubType(kSkinBody skinBody, kSkinSubType subType) =>
        Of(skinBody, UserDataHelper.SelectedSkinId(skinBody)).Where(s => s.SubType == subType).ToList();

    /// <summary>A random locked skin of that body and sub type (free skins never count), or null.</summary>
    public static SkinData? GetNextUnlockData(kSkinBody skinBody, kSkinSubType subType)
    {
        var candidates = Of(skinBody, int.MinValue).Where(s => s.SubType == subType && s.Status == kSkinStatus.Lock).ToList();
        return candidates.Count == 0 ? null : candidates[Engine.Random.Range(0, candidates.Count)];
    }

    public static SkinData? GetSelectedData(kSkinBody skinBody) => GetData(skinBody, UserDataHelper.SelectedSkinId(skinBody));

    public static SkinData? GetData(kSkinBody skinBody, int skinId) =>
        Of(skinBody, UserDataHelper.SelectedSkinId(skinBody)).FirstOrDefault(s => s.SkinId == skinId);

    public static int CountAll() => ReadJson().Count;

    public static int CountAllWhereStatus(kSkinStatus status) =>
        ReadJson().Count(r => UserDataHelper.SkinStatus((kSkinBody)(int)r["type_id"], (int)r["skin_id"]) == status);

    public static int CountSkinBody(kSkinBody skinBody) => ReadJson().Count(r => (int)r["type_id"] == (int)skinBody);

    public static int CountSkinBodyWhereStatus(kSkinBody skinBody, kSkinStatus status) =>
        ReadJson().Count(r => (int)r["type_id"] == (int)skinBody && UserDataHelper.SkinStatus(skinBody, (int)r["skin_id"]) == status);
}
