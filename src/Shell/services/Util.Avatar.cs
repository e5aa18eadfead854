using System.Text.Json.Nodes;
using Engine.Skeleton;
using SQLiteExtension;

namespace Shell.Services;

// The avatar's attachment tables and the stored player records.
public static partial class Util
{
    /// <summary>Clothes file names whose attachment is the same name with "1" appended.</summary>
    public static readonly IReadOnlyList<string> defaultCloth = ["dabil", "dabir", "xiaobil", "xiaobir", "xiaotuil", "xiaotuir", "datuil", "datuir"];

    /// <summary>The bare body's attachments.</summary>
    public static readonly IReadOnlyList<string> defaultBody =
        ["face_1", "body_1", "datuir_1", "xiaotuir_1", "datuil_1", "xiaotuil_1", "dabil_1", "dabir_1", "xiaobil_1", "xiaobir_1", "handr_1", "handl_1"];

    /// <summary>Hair attachments hidden before a new hairstyle goes on.</summary>
    public static readonly IReadOnlyList<string> resetHair = ["1_b_1", "hairback", "1_11", "hair"];

    /// <summary>Clothes attachments hidden before new clothes go on.</summary>
    public static readonly IReadOnlyList<string> resetCloth = ["dabil1", "dabir1", "xiaobil1", "xiaobir1", "xiaotuil1", "xiaotuir1", "datuil1", "datuir1", "yifuback"];

    /// <summary>Every attachment that can be dressed.</summary>
    public static readonly IReadOnlyList<string> allReset =
    [
        "dabil1", "dabir1", "xiaobil1", "xiaobir1", "xiaotuil1", "xiaotuir1", "datuil1", "datuir1", "yifuback", "crown", "necklace",
        "huzi", "earing", "zhouwen", "glasses", "hairpin", "biaoqing", "saihong", "tousha", "xin", "face_mask", "handl1", "handr1",
    ];

    /// <summary>Set once the lip has been moved down; it moves once per process, whichever figure is dressed.</summary>
    public static bool isKouhong;

    const string PlayerRecordsKey = "creatplayerconfig";
    const string PlayerIndex = "index";

    /// <summary>
    /// Stores one player's record, replacing the stored record with the same "index". A damaged
    /// stored value (not a list of records) reads as no players and is replaced by this save.
    /// </summary>
    public static void RefreshPlayerMsg(Dictionary<string, string>? dic)
    {
        if (dic is null)
        {
            LogError("RefreshPlayerMsg: no player record to store");
            return;
        }
        var stored = SQLite.Instance.GetValue(StoreTable, PlayerRecordsKey, "null") ?? "null";
        var record = new JsonObject();
        foreach (var (key, value) in dic) record[key] = value;
        var index = dic.GetValueOrDefault(PlayerIndex);

        var records = stored == "null" ? null : StoredPlayerRecords(stored);
        if (records is null)
        {
            records = [record];
            LogError("RefreshPlayerMsg----- 3");
        }
        else
        {
            var replaced = false;
            for (var i = 0; i < records.Count; i++)
            {
                var known = AsText(records[i]![PlayerIndex]);
                Log("Msg-----" + known);
                // A record without "index" matches nothing: it is added, never put over another.
                if (index is null || known != index) continue;
                records[i] = record.DeepClone();
                replaced = true;
                Log("RefreshPlayerMsg----- 1");
            }
            if (!replaced)
            {
                records.Add(record);
                Log("RefreshPlayerMsg----- 2");
            }
        }
        SQLite.Instance.SetValue(StoreTable, PlayerRecordsKey, records.ToJsonString(JsonText));
    }

    /// <summary>The stored records, or null (logged) when the value is not a list of JSON objects.</summary>
    static JsonArray? StoredPlayerRecords(string stored)
    {
        try
        {
            var records = JsonToJObject(stored);
            if (records.All(r => r is JsonObject)) return records;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        LogError("RefreshPlayerMsg: the stored players are damaged and are replaced: " + (stored.Length > 80 ? stored[..80] + "..." : stored));
        return null;
    }

    /// <summary>Whether a figure is there to dress.</summary>
    static bool Present(SkeletonAnimation? skeleton) => skeleton is { IsAlive: true };
}
