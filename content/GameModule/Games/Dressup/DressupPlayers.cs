using Engine.App;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Shell.Services;
using SQLiteExtension;

namespace GameModule.Games.Dressup;

/// <summary>
/// The saved players: records in the shell's player store, one per slot name ("index"), saved
/// through <see cref="Util.RefreshPlayerMsg"/> so a slot saved again is replaced, not repeated.
/// </summary>
public static class DressupPlayers
{
    const string Table = "mainapp";
    const string RecordsKey = "creatplayerconfig";

    /// <summary>Saves the look under the slot's name, replacing what that slot held.</summary>
    public static void Save(string slot, DressupLook look)
    {
        var record = look.ToRecord(slot);
        record["time"] = Util.GetTimeString();
        // A store text that is not a list of players cannot be added to; start the list again.
        if (Read() is null) SQLite.Instance.SetValue(Table, RecordsKey, "null");
        Util.RefreshPlayerMsg(record);
    }

    /// <summary>The saved looks by slot name, in the order they were first saved; a damaged store reads as none.</summary>
    public static IReadOnlyDictionary<string, DressupLook> List()
    {
        var players = new Dictionary<string, DressupLook>(StringComparer.Ordinal);
        foreach (var node in Read() ?? [])
        {
            if (node is not JsonObject record) continue;
            var fields = record.ToDictionary(p => p.Key, p => p.Value is JsonValue v && v.TryGetValue<string>(out var text) ? text : null);
            if (fields.GetValueOrDefault("index") is { Length: > 0 } index) players.TryAdd(index, DressupLook.FromRecord(fields));
        }
        return players;
    }

    /// <summary>The stored list; empty when nothing was saved, none when the text is not a list.</summary>
    static JsonArray? Read()
    {
        var stored = SQLite.Instance.GetValue(Table, RecordsKey, "null") ?? "null";
        if (stored == "null") return [];
        try
        {
            return Util.JsonToJObject(stored);
        }
        catch (JsonException e)
        {
            Log.Warning("Dressup>>> saved players unreadable, starting again: " + e.Message);
            return null;
        }
    }
}
