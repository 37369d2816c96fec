/*
 * Checks how CommandLine.Parse turns arguments into LaunchOptions and how Program acts on the
 * result, without opening a window. Accepted lines are parsed directly and flattened by Describe
 * into one string, so each row also states the options that must keep their defaults. Font and
 * content paths are followed one step further, into what Program.MakeRuntimeOptions builds.
 * Refused lines and --help go through Program.Run with string writers as its output streams, so
 * exit code and text can be checked in process.
 */
namespace Rollmorph.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Interpolation prints null as nothing, so an option that was not given shows as "frames="
    /// with no value, and null and an empty string look the same here. FpsLimit is not part of the
    /// text; it has its own test below.
    /// </summary>
    static string Describe(LaunchOptions o) =>
        $"headless={o.Headless} frames={o.Frames} scene={o.Scene} data={o.DataDir} shot={o.Screenshot} audio={o.AudioOut} " +
        $"font={o.Font} aa={o.Antialias} seed={o.Seed} size={o.Width}x{o.Height}";

    const string Defaults = "headless=False frames= scene=Main data= shot= audio= font= aa=False seed= size=1280x720";

    /// <summary>
    /// The rows cover both "--name value" and "--name=value". They also pin finer rules: "-42" is
    /// taken as the value of --seed although it starts with a dash, the .PNG ending and the X in
    /// 800X600 may be upper case, and a repeated option keeps its last value, so 3 then 7 gives 7.
    /// </summary>
    public static TheoryData<string[], string> GoodArguments => new()
    {
        { [], Defaults },
        { ["--headless", "--frames", "10"], "headless=True frames=10 scene=Main data= shot= audio= font= aa=False seed= size=1280x720" },
        { ["--scene", "GreenRoad1", "--data-dir", "/tmp/x y", "--seed", "-42"], "headless=False frames= scene=GreenRoad1 data=/tmp/x y shot= audio= font= aa=False seed=-42 size=1280x720" },
        { ["--screenshot=shot.PNG", "--audio-out", "mix.wav", "--antialias", "--size", "800X600"], "headless=False frames= scene=Main data= shot=shot.PNG audio=mix.wav font= aa=True seed= size=800x600" },
        { ["--frames", "3", "--frames=7"], "headless=False frames=7 scene=Main data= shot= audio= font= aa=False seed= size=1280x720" },
    };

    /// <summary>
    /// Null means the option was not given, which must stay distinct from an explicit 0.
    /// </summary>
    [Theory]
    [InlineData("--fps-limit 0", 0)]
    [InlineData("--fps-limit=144", 144)]
    [InlineData("--headless", null)]
    public void The_frame_rate_limit_takes_0_for_none_and_defaults_to_the_setting(string line, int? expected)
        => Assert.Equal(expected, CommandLine.Parse(line.Split(' ')).Options.FpsLimit);

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_fill_the_options(string[] args, string expected)
    {
        var parsed = CommandLine.Parse(args);
        Assert.Null(parsed.Error);
        Assert.False(parsed.ShowHelp);
        Assert.Equal(expected, Describe(parsed.Options));
    }

    [Fact]
    public void An_existing_font_file_is_accepted()
    {
        // GetTempFileName creates an empty .tmp file, so Parse accepts the path because the file
        // exists, whatever its ending or contents.
        var font = Path.GetTempFileName();
        try
        {
            var parsed = CommandLine.Parse(["--font", font]);
            Assert.Null(parsed.Error);
            Assert.Equal(font, parsed.Options.Font);
            Assert.Equal(font, Program.MakeRuntimeOptions(parsed.Options).Settings[Engine.SettingKeys.Font]);
        }
        finally { File.Delete(font); }
    }

    [Fact]
    public void A_content_folder_is_passed_to_the_runtime()
    {
        // A real content folder is needed, since Parse refuses one without scenes/build.json.
        var content = Engine.ContentLoader.FindDefaultRoot();
        var parsed = CommandLine.Parse(["--content", content]);
        Assert.Null(parsed.Error);
        Assert.Equal(content, Program.MakeRuntimeOptions(parsed.Options).ContentDir);
    }

    /// <summary>
    /// Each line is split at spaces, so no value here can contain one. In "--frames --headless" the
    /// second option must not be swallowed as the value, while "-3" is read as a value and then
    /// refused for its range. 99999999999 is a whole number but exceeds int.MaxValue, so it gets a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData("--fast", "unknown option '--fast'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames: expected a positive whole number, got '0'")]
    [InlineData("--frames -3", "--frames: expected a positive whole number, got '-3'")]
    [InlineData("--frames ten", "--frames: expected a positive whole number, got 'ten'")]
    [InlineData("--frames 99999999999", "--frames: 99999999999 is too large (at most 2147483647)")]
    [InlineData("--seed 1.5", "--seed: expected a whole number, got '1.5'")]
    [InlineData("--size 800", "--size: expected WIDTHxHEIGHT")]
    [InlineData("--size 0x600", "--size: expected WIDTHxHEIGHT")]
    [InlineData("--size 800x600x2", "--size: expected WIDTHxHEIGHT")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--screenshot shot.jpg", "--screenshot: expected a .png file, got 'shot.jpg'")]
    [InlineData("--audio-out mix.mp3", "--audio-out: expected a .wav file, got 'mix.mp3'")]
    [InlineData("--font /no/such/font.ttf", "--font: no font file at '/no/such/font.ttf'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--content /no/such/folder", "--content: '/no/such/folder' is not a content folder (it has no scenes/build.json)")]
    [InlineData("--fps-limit -1", "--fps-limit: expected frames a second from 0 (no limit) to 1000, got '-1'")]
    [InlineData("--fps-limit 5000", "--fps-limit: expected frames a second from 0 (no limit) to 1000, got '5000'")]
    [InlineData("--fps-limit", "--fps-limit needs a value")]
    public void A_bad_command_line_exits_with_status_2_naming_the_option(string line, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(line.Split(' '), stdout, stderr);
        Assert.Equal(2, code);
        // Contains leaves room for other text around the message on stderr; stdout has to stay
        // completely empty.
        Assert.Contains(expected, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--data-dir", "--screenshot", "--audio-out", "--font", "--antialias", "--seed", "--size", "--fps-limit" })
            Assert.Contains(option, stdout.ToString());
    }
}
