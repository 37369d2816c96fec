using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Rollmorph.Game;

/// <summary>
/// A tamper-evident group of store values: one checksum entry, "CHECKSUM" followed by
/// <see cref="key"/>, holds the MD5 of the covered values' texts mixed with <see cref="key"/>.
/// Every group made with the same key shares that entry, so it holds the checksum of whichever
/// group was created or saved last. Main thread only.
/// </summary>
public sealed class SafePlayerPrefs
{
    const string ChecksumPrefix = "CHECKSUM";

    /// <summary>The fixed text key mixed into the checksum; also names the checksum entry.</summary>
    public readonly string key;

    /// <summary>The value keys covered by the group, in the order given at creation.</summary>
    public readonly List<string> properties = new();

    /// <summary>Stamps the checksum over the values as they stand now and flushes the store.</summary>
    public SafePlayerPrefs(string key, string[] properties)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(properties);
        this.key = key;
        this.properties.AddRange(properties);
        Save();
    }

    string ChecksumEntry => checksumEntry ??= ChecksumPrefix + key;
    string? checksumEntry;

    /// <summary>Writes the checksum of the covered values and flushes the whole store.</summary>
    public void Save()
    {
        var store = classProcedures.Store;
        store.SetString(ChecksumEntry, ComputeChecksum());
        store.Flush();
    }

    /// <summary>True when the covered values are intact (the stored checksum matches); false when they changed or no checksum is stored.</summary>
    // The name says the opposite of what it answers: true means not edited. Kept as the game names it.
    public bool HasBeenEdited()
    {
        var store = classProcedures.Store;
        if (!store.HasKey(ChecksumEntry)) return false;
        return string.Equals(store.GetString(ChecksumEntry), ComputeChecksum(), StringComparison.Ordinal);
    }

    /// <summary>
    /// MD5 of "key1:text1key2:text2...KEY" in lowercase hex, where each text is the store's text
    /// read of the value (empty when the key is absent or holds a number). The text is encoded into
    /// a kept buffer and each checksum's hex text is made once, so the groups made at every read of
    /// a protected value allocate nothing in steady play.
    /// </summary>
    string ComputeChecksum()
    {
        var store = classProcedures.Store;
        int length = 0;
        foreach (string property in properties)
        {
            Append(property, ref length);
            Append(":", ref length);
            if (store.HasKey(property)) Append(store.GetString(property), ref length);
        }
        Append(key, ref length);
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(utf8.AsSpan(0, length), hash);
        var id = BinaryPrimitives.ReadUInt128LittleEndian(hash);
        if (!hexTexts.TryGetValue(id, out var hex))
        {
            if (hexTexts.Count >= MaxHexTexts) hexTexts.Clear();
            hexTexts[id] = hex = Convert.ToHexStringLower(hash);
        }
        return hex;
    }

    // Main thread only, as the groups are: the text being hashed, and the hex texts of recent checksums.
    static byte[] utf8 = new byte[256];
    static readonly Dictionary<UInt128, string> hexTexts = new();
    const int MaxHexTexts = 256;

    static void Append(string text, ref int length)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (utf8.Length - length < most) Array.Resize(ref utf8, Math.Max(utf8.Length * 2, length + most));
        length += Encoding.UTF8.GetBytes(text, utf8.AsSpan(length));
    }
}
