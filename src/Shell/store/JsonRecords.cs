using System.Reflection;
using System.Text.Json;

namespace Shell.Store;

/// <summary>
/// Reads JSON into plain records whose public fields are the members: matched by name, case
/// sensitive, absent members keep the field's initial value, unknown members are ignored.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A JSON null for a text field is as invalid as a number in its place.
        RespectNullableAnnotations = true,
        Converters = { new NullEntriesLeftOut() },
    };

    /// <summary>The record read from the text, or null with the reason when the text is not one.</summary>
    public static T? TryRead<T>(string? text, out string error) where T : class
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize<T>(text, Options);
            if (record is null) error = "not an object";
            return record;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// As <see cref="TryRead"/>, but member by member: a member whose value does not fit its field
    /// keeps the field's initial value and adds "NAME: reason" to <paramref name="memberErrors"/>;
    /// the other members still apply. Null with the reason only when the text is no JSON object.
    /// </summary>
    public static T? TryReadEachMember<T>(string? text, out string error, out List<string> memberErrors) where T : class, new()
    {
        error = "";
        memberErrors = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not an object";
                return null;
            }
            var record = new T();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var field = typeof(T).GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null) continue;
                if (IsList(field.FieldType, out var elementType) && member.Value.ValueKind == JsonValueKind.Array)
                    field.SetValue(record, ReadList(member.Name, elementType, member.Value, memberErrors));
                else if (ReadMember(field, member.Value, out var reason) is var (ok, value) && ok) field.SetValue(record, value);
                else memberErrors.Add(member.Name + ": " + reason);
            }
            return record;
        }
    }

    static bool IsList(Type type, out Type element)
    {
        element = typeof(object);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return false;
        element = type.GetGenericArguments()[0];
        return true;
    }

    /// <summary>
    /// A list entry by entry: one that does not fit is logged as "NAME[i]: reason" and keeps its place
    /// with a value that names nothing (-1 for numbers, "" for texts), so lists read index for index
    /// with another (names and versions) stay aligned.
    /// </summary>
    static System.Collections.IList ReadList(string name, Type elementType, JsonElement array, List<string> errors)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            object? value;
            if (item.ValueKind == JsonValueKind.Null)
            {
                // Left out, as in every list the shell reads.
                index++;
                continue;
            }
            try
            {
                value = item.Deserialize(elementType, Options);
            }
            catch (JsonException e)
            {
                errors.Add(name + "[" + index + "]: " + e.Message);
                value = Placeholder(elementType);
            }
            list.Add(value);
            index++;
        }
        return list;
    }

    static object? Placeholder(Type type) =>
        type == typeof(string) ? "" : type == typeof(int) ? -1 : type == typeof(long) ? -1L : type.IsValueType ? Activator.CreateInstance(type) : null;

    static (bool Ok, object? Value) ReadMember(FieldInfo field, JsonElement value, out string reason)
    {
        reason = "";
        if (value.ValueKind == JsonValueKind.Null && new NullabilityInfoContext().Create(field).WriteState == NullabilityState.NotNull)
        {
            reason = "null for a field that needs a value";
            return (false, null);
        }
        try
        {
            return (true, value.Deserialize(field.FieldType, Options));
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return (false, null);
        }
    }
}
