using System.Globalization;
using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

/// <summary>
/// An interpolated log line (<c>log.Info($"Gate '{name}' gives {material}")</c>) written into a
/// buffer of the calling thread instead of a new string: numbers, enums and other values that
/// format into a span are written in place, so a line costs no allocation. The log copies the
/// text before the call returns.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineBuilder
{
    [ThreadStatic] static char[]? buffer;

    char[] chars;
    int length;

    public LogLineBuilder(int literalLength, int formattedCount)
    {
        chars = buffer ??= new char[256];
        length = 0;
        Room(literalLength + formattedCount * 8);
    }

    /// <summary>The line so far; valid until the thread builds its next line.</summary>
    public readonly ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void AppendLiteral(string text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(string? text) => AppendFormatted(text.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    // Numbers through their own overloads: a constrained call formats them in place with no box,
    // even before the runtime has optimised the caller.
    public void AppendFormatted(int value, int alignment = 0, string? format = null) => Formattable(value, alignment, format);
    public void AppendFormatted(long value, int alignment = 0, string? format = null) => Formattable(value, alignment, format);
    public void AppendFormatted(float value, int alignment = 0, string? format = null) => Formattable(value, alignment, format);
    public void AppendFormatted(double value, int alignment = 0, string? format = null) => Formattable(value, alignment, format);
    public void AppendFormatted(bool value) => AppendLiteral(value ? "True" : "False");

    /// <summary>
    /// Any other value in its invariant form: an enum by its name (made once per value), a value that
    /// formats into a span in place, anything else through its text. A positive alignment pads on
    /// the left, a negative one on the right.
    /// </summary>
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null)
    {
        int start = length;
        if (typeof(T).IsEnum && format is null) AppendFormatted(EnumNames<T>.Of(value));
        else if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(chars.AsSpan(length), out written, format, CultureInfo.InvariantCulture))
                Room(chars.Length - length + 1);
            length += written;
        }
        else if (value is IFormattable formattable) AppendFormatted(formattable.ToString(format, CultureInfo.InvariantCulture));
        else AppendFormatted(value?.ToString());
        Align(start, alignment);
    }

    void Formattable<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        int start = length, written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, CultureInfo.InvariantCulture))
            Room(chars.Length - length + 1);
        length += written;
        Align(start, alignment);
    }

    /// <summary>
    /// Makes the names of an enum's values now (at start-up), where they would be made the first time
    /// one of them is logged: in play, at the first gate of a run.
    /// </summary>
    public static void NameValues<T>() where T : struct, Enum
    {
        // Formatting one value runs everything a logged one would for the first time.
        var line = new LogLineBuilder(0, 1);
        line.AppendFormatted(default(T));
    }

    /// <summary>The names of an enum's values, all made the first time one is logged (or named ahead); a value without a name as it comes.</summary>
#pragma warning disable CS8714 // only enums come here, and an enum is never null
    static class EnumNames<T>
    {
        static readonly Dictionary<T, string> names = Named();

        static Dictionary<T, string> Named()
        {
            var all = new Dictionary<T, string>();
            foreach (var value in Enum.GetValues(typeof(T))) all[(T)value] = value.ToString() ?? "";
            return all;
        }

        public static string Of(T value)
        {
            lock (names)
            {
                if (!names.TryGetValue(value, out var name)) names[value] = name = value!.ToString() ?? "";
                return name;
            }
        }
    }
#pragma warning restore CS8714

    void Align(int start, int alignment)
    {
        int width = Math.Abs(alignment), used = length - start;
        if (used >= width) return;
        int pad = width - used;
        Room(pad);
        if (alignment > 0)
        {
            chars.AsSpan(start, used).CopyTo(chars.AsSpan(start + pad));
            chars.AsSpan(start, pad).Fill(' ');
        }
        else chars.AsSpan(length, pad).Fill(' ');
        length += pad;
    }

    void Room(int more)
    {
        if (chars.Length - length >= more) return;
        var bigger = new char[Math.Max(chars.Length * 2, length + more)];
        chars.AsSpan(0, length).CopyTo(bigger);
        chars = buffer = bigger;
    }
}
