using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace HollowHouse.Engine.Storage;

/// <summary>The stored values by type; a key lives in at most one of the three tables.</summary>
internal sealed class PreferenceValues
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public int Count => Ints.Count + Floats.Count + Texts.Count;

    /// <summary>Makes these tables a copy of <paramref name="other"/>'s, reusing their room (texts are shared, being immutable).</summary>
    public void CopyFrom(PreferenceValues other)
    {
        Ints.Clear();
        Floats.Clear();
        Texts.Clear();
        foreach (var (key, value) in other.Ints) Ints[key] = value;
        foreach (var (key, value) in other.Floats) Floats[key] = value;
        foreach (var (key, value) in other.Texts) Texts[key] = value;
    }

    /// <summary>Every key in ordinal order, so the file and its checksum do not depend on insertion order.</summary>
    public List<string> SortedKeys()
    {
        var keys = new List<string>(Count);
        keys.AddRange(Ints.Keys);
        keys.AddRange(Floats.Keys);
        keys.AddRange(Texts.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>
    /// SHA-256 over a binary form of the values (key, type, exact bits), lower-case hex. It does not depend on
    /// how the JSON is laid out, only on what it means.
    /// </summary>
    public string Checksum(int version)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> word = stackalloc byte[4];
        AppendInt(hash, word, version);
        foreach (var key in SortedKeys())
        {
            AppendText(hash, word, key);
            if (Ints.TryGetValue(key, out int i))
            {
                hash.AppendData("i"u8);
                AppendInt(hash, word, i);
            }
            else if (Floats.TryGetValue(key, out float f))
            {
                hash.AppendData("f"u8);
                AppendInt(hash, word, BitConverter.SingleToInt32Bits(f));
            }
            else
            {
                hash.AppendData("t"u8);
                AppendText(hash, word, Texts[key]);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendInt(IncrementalHash hash, Span<byte> word, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        hash.AppendData(word);
    }

    private static void AppendText(IncrementalHash hash, Span<byte> word, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        AppendInt(hash, word, bytes.Length);
        hash.AppendData(bytes);
    }
}
