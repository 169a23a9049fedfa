using System.Text.Json;
using System.Text.Json.Serialization;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// The file's layout: plain JSON a person can read, each value tagged with its type, and a checksum so a damaged
/// file is recognised:
/// <c>{"version":1,"values":{"Level":{"int":3},"Vol":{"float":1},"Next":{"text":"true"}},"checksum":"…"}</c>
/// </summary>
internal static class PreferencesFormat
{
    public const int Version = 1;

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The most bytes a text can take in the file, with its quotes: plain printable ASCII is written as it is, anything
    /// else at worst as <c>\uXXXX</c> (the writer escapes every non-ASCII unit and the HTML-sensitive characters).
    /// </summary>
    public static long TextBound(string text)
    {
        long bytes = 2;
        foreach (char c in text) bytes += c >= ' ' && c < 0x7F && "\"\\<>&'+`".IndexOf(c) < 0 ? 1 : 6;
        return bytes;
    }

    /// <summary>The most bytes one entry can take beside its text: the type's name, braces, indentation and commas.</summary>
    public const long EntryOverhead = 64;

    /// <summary>The most bytes the file takes beside its entries (version, checksum, braces).</summary>
    public const long DocumentOverhead = 256;

    public static byte[] Encode(PreferenceValues values)
    {
        var entries = new Dictionary<string, StoredValue?>(values.Count, StringComparer.Ordinal);
        foreach (var key in values.SortedKeys())
        {
            if (values.Ints.TryGetValue(key, out int i)) entries.Add(key, new StoredValue { Int = i });
            else if (values.Floats.TryGetValue(key, out float f)) entries.Add(key, new StoredValue { Float = f });
            else entries.Add(key, new StoredValue { Text = values.Texts[key] });
        }
        var document = new PreferencesDocument { Version = Version, Values = entries, Checksum = values.Checksum(Version) };
        // No newline after the closing brace: every cut of the file is then incomplete JSON.
        return JsonSerializer.SerializeToUtf8Bytes(document, PreferencesJsonContext.Default.PreferencesDocument);
    }

    /// <summary>Reads a file's bytes; null and a reason when they are not a complete, intact file.</summary>
    public static PreferenceValues? Decode(ReadOnlySpan<byte> bytes, out string reason)
    {
        // Editors may put a byte-order mark in front of a file a player edits by hand.
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        PreferencesDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(bytes, PreferencesJsonContext.Default.PreferencesDocument);
        }
        catch (JsonException e)
        {
            reason = bytes.IsEmpty ? "the file is empty" : "it is not valid JSON (" + e.Message + ")";
            return null;
        }

        if (document == null || document.Values == null || document.Checksum == null)
        {
            reason = "values or checksum are missing";
            return null;
        }
        if (document.Version != Version)
        {
            reason = $"unknown version {document.Version}";
            return null;
        }

        var values = new PreferenceValues();
        foreach (var (key, value) in document.Values)
        {
            int kinds = (value?.Int != null ? 1 : 0) + (value?.Float != null ? 1 : 0) + (value?.Text != null ? 1 : 0);
            if (kinds != 1)
            {
                reason = $"the value of '{key}' has no single type";
                return null;
            }
            if (value!.Int is int i) values.Ints.Add(key, i);
            else if (value.Float is float f) values.Floats.Add(key, f);
            else values.Texts.Add(key, value.Text!);
        }

        if (!string.Equals(values.Checksum(Version), document.Checksum, StringComparison.Ordinal))
        {
            reason = "the checksum does not match";
            return null;
        }
        reason = "";
        return values;
    }
}

/// <summary>
/// The same layout read as a person may have edited it: the checksum may be missing or wrong, and an entry that is
/// not one value of one type is left out with a line of its own, the others kept. Only a file that is not a JSON
/// object with an object of values (or of another version) counts as damaged.
/// </summary>
internal static class HandEditedPreferences
{
    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>The most entries reported one by one; the rest are counted.</summary>
    public const int ProblemsShown = 20;

    public static PreferenceValues? Decode(ReadOnlySpan<byte> bytes, out string reason, out bool checksumOk, List<string> problems)
    {
        checksumOk = false;
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            reason = bytes.IsEmpty ? "the file is empty" : "it is not valid JSON (" + e.Message + ")";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                reason = "it has no values";
                return null;
            }
            if (root.TryGetProperty("version", out var version) && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out int v) && v == PreferencesFormat.Version))
            {
                reason = $"unknown version {version.GetRawText()}";
                return null;
            }
            var values = new PreferenceValues();
            foreach (var entry in entries.EnumerateObject())
            {
                string key = entry.Name;
                if (TryRead(entry.Value, out int? i, out float? f, out string? t, out string problem))
                {
                    values.Ints.Remove(key);
                    values.Floats.Remove(key);
                    values.Texts.Remove(key);
                    if (i is int iv) values.Ints[key] = iv;
                    else if (f is float fv) values.Floats[key] = fv;
                    else values.Texts[key] = t!;
                }
                else problems.Add($"'{key}' {problem}");
            }
            checksumOk = problems.Count == 0 && root.TryGetProperty("checksum", out var sum) && sum.ValueKind == JsonValueKind.String
                && string.Equals(sum.GetString(), values.Checksum(PreferencesFormat.Version), StringComparison.Ordinal);
            reason = "";
            return values;
        }
    }

    private static bool TryRead(JsonElement value, out int? i, out float? f, out string? t, out string problem)
    {
        i = null;
        f = null;
        t = null;
        problem = "";
        if (value.ValueKind != JsonValueKind.Object) return Bad(out problem, "is not {\"int\": …}, {\"float\": …} or {\"text\": …}");
        int kinds = 0;
        foreach (var part in value.EnumerateObject())
        {
            kinds++;
            var v = part.Value;
            switch (part.Name)
            {
                case "int":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int iv)) return Bad(out problem, "has an int that is not a whole number within 32 bits");
                    i = iv;
                    break;
                case "float":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float fv) && float.IsFinite(fv)) f = fv;
                    else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity" && float.TryParse(v.GetString(), System.Globalization.CultureInfo.InvariantCulture, out float named)) f = named;
                    else return Bad(out problem, "has a float that is not a number");
                    break;
                case "text":
                    if (v.ValueKind != JsonValueKind.String) return Bad(out problem, "has a text that is not in quotes");
                    t = v.GetString();
                    break;
                default:
                    return Bad(out problem, $"has '{part.Name}', which is not int, float or text");
            }
        }
        if (kinds != 1) return Bad(out problem, "has no single type");
        return true;
    }

    private static bool Bad(out string problem, string what)
    {
        problem = what;
        return false;
    }
}

internal sealed class PreferencesDocument
{
    public int Version { get; set; }
    public Dictionary<string, StoredValue?>? Values { get; set; }
    public string? Checksum { get; set; }
}

/// <summary>One value; exactly one of the three is set.</summary>
internal sealed class StoredValue
{
    public int? Int { get; set; }

    // NaN and the infinities are written as "NaN", "Infinity", "-Infinity".
    [JsonNumberHandling(JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    public float? Float { get; set; }

    public string? Text { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(PreferencesDocument))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext;
