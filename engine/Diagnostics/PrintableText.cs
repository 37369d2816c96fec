using System.Globalization;
using System.Text;

namespace Rollmorph.Engine;

/// <summary>
/// Text from outside the game (a command line, a file's keys) made fit to echo inside one line of
/// the log or the terminal: control characters and broken surrogates are escaped (\n, \t, \u001b),
/// and a long text keeps its start and its end around "...".
/// </summary>
public static class PrintableText
{
    public const int DefaultMaxLength = 80;

    public static string Of(string text, int maxLength = DefaultMaxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Pieces, so a cut never splits an escape or a surrogate pair.
        var pieces = new List<string>(Math.Min(text.Length, 4 * maxLength));
        int length = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string piece;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) piece = text.Substring(i++, 2);
            else piece = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            };
            pieces.Add(piece);
            length += piece.Length;
        }
        if (length <= maxLength) return string.Concat(pieces);

        const string Gap = "...";
        int budget = Math.Max(2, maxLength - Gap.Length);
        var head = new StringBuilder();
        int h = 0;
        while (h < pieces.Count && head.Length + pieces[h].Length <= budget - budget / 2) head.Append(pieces[h++]);
        var tail = new List<string>();
        int tailLength = 0;
        for (int t = pieces.Count - 1; t >= h && tailLength + pieces[t].Length <= budget / 2; t--)
        {
            tail.Add(pieces[t]);
            tailLength += pieces[t].Length;
        }
        tail.Reverse();
        return head + Gap + string.Concat(tail);
    }
}
