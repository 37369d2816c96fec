/*
 * Pairs a kind tag with one slot per type; Kind tells which slot holds the value.
 */
namespace Rollmorph.Engine;

internal enum StoreValueKind { Int, Float, Text }

/// <summary>One typed value of the key-value store.</summary>
internal readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string? Text)
{
    /// <summary>
    /// Unused slots get fixed defaults because record equality compares them too.
    /// </summary>
    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoreValue Of(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreValue Of(string value) => new(StoreValueKind.Text, 0, 0f, value);
}
