/*
 * Turns the argument list into a filled options object in one pass from left to right, ending at
 * the first mistake with a message that names the option or argument. Parse picks a case for each
 * argument; a case fetches its value through the nested Value function, checks it with the small
 * helpers below and stores it. One error variable per argument links these steps: whichever step
 * fails first sets it, and later steps leave it alone. Rules that span several options are checked
 * after the loop, so the order of arguments does not affect them.
 */
using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error naming the option.</summary>
internal sealed record ParsedCommandLine(LaunchOptions Options, bool ShowHelp, string? Error);

/// <summary>Reads the program's arguments into <see cref="LaunchOptions"/>. Options take "--name value" or "--name=value".</summary>
internal static class CommandLine
{
    public const int UsageExitCode = 2;
    /// <summary>
    /// Upper bound, inclusive, for width and height alike; the --size error message prints it too.
    /// </summary>
    const int MaxWindowSide = 16384;

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option added or changed there needs its
    /// line changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: rollmorph [options]

          --headless          run without a window (fixed 1/60 s frames, as fast as possible)
          --frames N          stop after N frames
          --scene NAME        start in scene NAME (default "Main")
          --data-dir DIR      keep the save data and the log in DIR instead of the per-user folder
          --content DIR       read the game's content from DIR (the play script gives the source tree's)
          --screenshot FILE   save the last drawn frame as a PNG file (use with --frames)
          --audio-out FILE    also write the sound mix to a WAV file
          --font PATH         TTF font to draw text with
          --antialias         multisample antialiasing (slow on software GL)
          --autoplay          the pilot plays the level, prints "level name=... finished=..." and quits
          --seed N            seed the game's random numbers
          --size WxH          window size at start, e.g. 1280x720
          --fps-limit N       frame-rate limit, 0 for none (default 60, in step with the display)
          --help              show this text

        """;

    /// <summary>
    /// An error result still carries the options filled up to that point, so check Error before
    /// using them. An option given twice keeps its last value.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions { Arguments = args.ToArray() };
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring a
            // position above 2 leaves "--=x" whole, and it ends as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // The value of an option that takes one: inline, or the next argument.
            string? error = null;
            // Taking the next argument advances the loop's own index, so call this once per
            // option. "--frames --headless" is reported as a missing value, while a single dash
            // passes, which lets "--seed -5" work. An empty inline value, as in "--scene=", comes
            // back as "" for the case to judge.
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value";
                return "";
            }

            switch (name)
            {
                case "--headless": error = NoValue(name, inline); o.Headless = true; break;
                case "--antialias": error = NoValue(name, inline); o.Antialias = true; break;
                case "--autoplay": error = NoValue(name, inline); o.Autoplay = true; break;
                case "--help" or "-h": error = NoValue(name, inline); help = true; break;
                case "--frames":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // NumberStyles.None refuses signs and spaces. Digits that fail here are
                        // either zero or beyond int: "3000000000" gets the too-large message,
                        // "000" the one asking for a positive number.
                        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) o.Frames = n;
                        else if (v.Length > 0 && v.All(char.IsAsciiDigit) && v.TrimStart('0').Length > 0)
                            error = $"{name}: {Echo(v)} is too large (at most {int.MaxValue})";
                        else error = $"{name}: expected a positive whole number, got '{Echo(v)}'";
                    }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // The one number that may carry a sign, so negative seeds are accepted.
                        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) o.Seed = n;
                        else error = $"{name}: expected a whole number, got '{Echo(v)}'";
                    }
                    break;
                }
                case "--fps-limit":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // Negative input already fails to parse, so only the upper bound needs
                        // testing; 0 passes and means no limit.
                        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= FrameRateLimit.Max) o.FpsLimit = n;
                        else error = $"{name}: expected frames a second from 0 (no limit) to {FrameRateLimit.Max}, got '{v}'";
                    }
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (error is null)
                    {
                        if (TryParseSize(v, out int w, out int h)) (o.Width, o.Height) = (w, h);
                        else error = $"{name}: expected WIDTHxHEIGHT such as 1280x720 (each 1 to {MaxWindowSide}), got '{Echo(v)}'";
                    }
                    break;
                }
                // Value() runs before Text is entered, so Text sees a missing-value error through
                // the ref and keeps it.
                case "--scene": o.Scene = Text(name, Value(), ref error); break;
                case "--data-dir": o.DataDir = Text(name, Value(), ref error); break;
                case "--content":
                {
                    var v = Text(name, Value(), ref error);
                    if (error is null && !File.Exists(Path.Combine(v, "scenes", "build.json"))) error = $"{name}: '{Echo(v)}' is not a content folder (it has no scenes/build.json)";
                    o.ContentDir = v;
                    break;
                }
                // A missing folder is accepted for the screenshot but refused for the sound file.
                case "--screenshot": o.Screenshot = OutputFile(name, Value(), ".png", folderMayBeMade: true, ref error); break;
                case "--audio-out": o.AudioOut = OutputFile(name, Value(), ".wav", folderMayBeMade: false, ref error); break;
                case "--font":
                {
                    var v = Text(name, Value(), ref error);
                    if (error is null && !File.Exists(v)) error = $"{name}: no font file at '{Echo(v)}'";
                    o.Font = v;
                    break;
                }
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{Echo(name)}'" : $"unexpected argument '{Echo(arg)}'";
                    break;
            }
            if (error is not null) return new ParsedCommandLine(o, false, error);
        }
        // Checked before the run, so a long run never ends in a file that cannot be written.
        if (o.Screenshot is not null && o.Headless)
            return new ParsedCommandLine(o, false, "--screenshot: a run with --headless has no window to shoot");
        // Arguments after --help are still checked, so a mistake anywhere wins over the help
        // request.
        return new ParsedCommandLine(o, help, null);
    }

    /// <summary>
    /// Tests for null, not for empty, so "--headless=" is refused just like "--headless=1".
    /// </summary>
    static string? NoValue(string name, string? inline) => inline is null ? null : $"{name} takes no value";

    /// <summary>
    /// Refuses blank values but returns the text untrimmed, even on error; callers must test error
    /// before relying on it.
    /// </summary>
    static string Text(string name, string value, ref string? error)
    {
        if (error is null && string.IsNullOrWhiteSpace(value)) error = $"{name} needs a value";
        return value;
    }

    /// <summary>A value echoed in an error: control characters escaped, a long one cut to a readable length.</summary>
    internal static string Echo(string value) => PrintableText.Of(value);

    /// <summary>A file the run writes: the right extension, not a folder, in a folder that exists (or that the run makes).</summary>
    static string OutputFile(string name, string value, string extension, bool folderMayBeMade, ref string? error)
    {
        // Called only for its blank check, which must come before the path calls below.
        Text(name, value, ref error);
        if (error is not null) return value;
        if (!value.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            error = $"{name}: expected a {extension} file, got '{Echo(value)}'";
        else if (Directory.Exists(value))
            error = $"{name}: '{Echo(value)}' is a folder, not a file";
        else
        {
            string? folder;
            // A path that cannot be resolved and one without a parent folder both end as null, and
            // share one message.
            try { folder = Path.GetDirectoryName(Path.GetFullPath(value)); }
            catch (Exception ex) when (ex is ArgumentException or PathTooLongException) { folder = null; }
            if (folder is null) error = $"{name}: '{Echo(value)}' is not a usable file path";
            else if (!folderMayBeMade && !Directory.Exists(folder)) error = $"{name}: there is no folder '{Echo(folder)}' to write '{Echo(Path.GetFileName(value))}' in";
        }
        return value;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        // The && chain can stop before either out value is parsed, so both are set first. "1280x"
        // fails on its empty second part, "1x2x3" on having three; after a failure the values may
        // be half filled.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide;
    }
}
