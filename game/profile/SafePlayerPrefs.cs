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

    string ChecksumEntry => ChecksumPrefix + key;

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
    /// read of the value (empty when the key is absent or holds a number).
    /// </summary>
    string ComputeChecksum()
    {
        var store = classProcedures.Store;
        var text = new StringBuilder();
        foreach (string property in properties)
        {
            text.Append(property).Append(':');
            if (store.HasKey(property)) text.Append(store.GetString(property));
        }
        text.Append(key);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
