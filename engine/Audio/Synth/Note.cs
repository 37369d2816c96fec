namespace Rollmorph.Engine.Synth;

/// <summary>Note names ("A4" = 440 Hz, "C#5", "Bb3") and their frequencies (equal temperament).</summary>
public static class Note
{
    public static float FromMidi(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The frequency of a note name; throws naming it when it is not one.</summary>
    public static float Frequency(string name)
        => TryParse(name, out int midi) ? FromMidi(midi) : throw new FormatException($"'{name}' is not a note name (like C4, F#3 or Bb5).");

    /// <summary>Letter A–G, optional '#' or 'b', octave -1..9 (C4 is middle C, MIDI 60).</summary>
    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name[at..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
