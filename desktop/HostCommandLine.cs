/*
 * Turns the program's arguments into the HostOptions of a game run, or into an exit code when
 * there is no game to run. The constructor gives the options their value parsers, then puts them
 * on a root command with a check across options, an action and the subcommands. Parse reports
 * errors itself; otherwise it invokes the chosen action. The root's action leaves its result in
 * _parsed, which Parse returns, so null tells Program to exit with the code it was given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Beatkeeper.Desktop.Commands;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop;

/// <summary>
/// The executable's command line: the options of a game run, the subcommands, the help text. A bad
/// option or value is one line on standard error and exit code <see cref="UsageError"/>.
/// </summary>
public sealed class HostCommandLine
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageError = 2;

    private readonly Option<bool> _fullScreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles it)." };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Keep progress and songs in DIR instead of the user's data folder.", HelpName = "DIR" };
    private readonly Option<bool> _mute = new("--mute") { Description = "Play without sound (no audio device is opened)." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save what is on screen to FILE (PNG) and quit.", HelpName = "FILE" };
    /// <summary>
    /// Nullable so that Validate can tell an absent option from a given one; ToOptions supplies the
    /// default of 1 that the help text states.
    /// </summary>
    private readonly Option<double?> _after = new("--after") { Description = "Seconds after the start at which --screenshot is taken [default: 1].", HelpName = "SECONDS" };
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window or audio device, stepping frames at 60 Hz as fast as possible." };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A bot moves the goalkeeper to each ball." };
    private readonly Option<string?> _song = new("--song") { Description = "Start with the song NAME.", HelpName = "NAME" };
    private readonly Option<string?> _log = new("--log") { Description = "Also append the log to FILE.", HelpName = "FILE" };
    /// <summary>
    /// Null when absent, which HeadlessHost takes as no limit on the frames.
    /// </summary>
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Quit after N seconds of game time.", HelpName = "N" };
    private readonly Option<bool> _dev = new("--dev") { Description = "Show the developer panels." };
    /// <summary>
    /// Null means absent, and GameSession then reads the stored offset; an explicit 0 overrides the
    /// stored one for this run. The range in the help text is written by hand, while ParseOffset
    /// takes its bounds from AudioOffsetSetting, so a change there needs one here.
    /// </summary>
    private readonly Option<int?> _audioOffset = new("--audio-offset") { Description = "Move the picture against the sound by MS milliseconds for this run (-300 to 300; positive: the sound reaches you later).", HelpName = "MS" };
    private readonly Option<int?> _fps = new("--fps") { Description = "Draw at most N frames per second in a window (10 to 500).", HelpName = "N" };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed the game's draws (where balls aim, their paths, bonus balls, the praise words) so a run can be repeated.", HelpName = "N" };
    private readonly Option<string?> _avReport = new("--av-report") { Description = "Write when each beat left the sound card and when its ball passed its target to FILE (a window with sound).", HelpName = "FILE" };

    private readonly RootCommand _root;
    /// <summary>
    /// Carries the options out of the root action, which cannot return them through Invoke. It is
    /// set during Parse alone.
    /// </summary>
    private HostOptions? _parsed;

    public HostCommandLine(IReadOnlyList<IHostCommand>? commands = null)
    {
        // Zero is allowed here because a screenshot may be taken at once, while a run of zero
        // seconds is refused.
        _after.CustomParser = r => ParseSeconds(r, allowZero: true);
        _seconds.CustomParser = r => ParseSeconds(r, allowZero: false);
        _dataDir.CustomParser = ParsePath;
        _screenshot.CustomParser = ParsePath;
        _log.CustomParser = ParsePath;
        _song.CustomParser = ParseName;
        _avReport.CustomParser = ParsePath;
        _audioOffset.CustomParser = ParseOffset;
        _fps.CustomParser = ParseFrameRate;

        _root = new RootCommand("Beatkeeper: catch the footballs kicked at your goal on the beats of the song.")
        {
            _fullScreen, _dataDir, _mute, _screenshot, _after, _headless, _autoplay, _song, _log, _seconds, _dev,
            _audioOffset, _fps, _avReport, _seed,
        };
        // Runs during parsing, so its messages join the value parsers' errors in parse.Errors.
        _root.Validators.Add(Validate);
        // Runs when Invoke picks the root command itself; for help, the version or a subcommand it
        // does not, and _parsed stays null.
        _root.SetAction(result => _parsed = ToOptions(result));
        foreach (var command in commands ?? HostCommands.All) _root.Add(command.Build());
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options of a game run, or null with
    /// <paramref name="exitCode"/> set when the command line was handled here (help, version, a
    /// subcommand, a usage error written to <paramref name="error"/>).
    /// </summary>
    public HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // No response files: an argument starting with '@' is a value like any other.
        var parse = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // With the default handler off, an exception thrown by an action reaches the caller of
        // Parse instead of being turned into a message and an exit code here.
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        // Help is an action that clears parse errors, so '--help --fps 5' prints the help rather
        // than complaining about the frame rate.
        bool informational = parse.Action is { ClearsParseErrors: true };
        // Returning before Invoke means that no subcommand or game run starts from a faulty
        // command line.
        if (parse.Errors.Count > 0 && !informational)
        {
            error.WriteLine($"beatkeeper: {OneLine(parse.Errors)} See 'beatkeeper --help'.");
            exitCode = UsageError;
            return null;
        }

        // Cleared first, so that a second call on the same instance that runs a subcommand cannot
        // return the options of an earlier game run.
        _parsed = null;
        exitCode = parse.Invoke(invocation);
        return _parsed;
    }

    /// <summary>
    /// Flattens line breaks, trims final dots and drops repeats before joining: the messages 'A.',
    /// 'A' and 'B' become 'A; B.'.
    /// </summary>
    private static string OneLine(IEnumerable<ParseError> errors) =>
        string.Join("; ", errors.Select(e => e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.')).Distinct()) + ".";

    /// <summary>
    /// The null returned on bad input looks like an absent option; it is AddError that makes Parse
    /// stop. The other value parsers work the same way.
    /// </summary>
    private static double? ParseSeconds(ArgumentResult result, bool allowZero)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        string option = OptionName(result);
        // The invariant culture reads '1.5' alike on every system. The finite check is needed
        // because 'NaN' parses and would pass the range test below, as comparisons with NaN are
        // false; '1e999' parses as infinity.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            result.AddError($"{option} needs a number of seconds, not '{text}'");
            return null;
        }

        if (value < 0 || (!allowZero && value == 0))
        {
            result.AddError($"{option} needs a number of seconds {(allowZero ? "of 0 or more" : "above 0")}, not '{text}'");
            return null;
        }

        return value;
    }

    private static int? ParseOffset(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Both bounds are allowed. Fractions such as '12.5' and numbers too large for an int fail
        // TryParse and get the same message as a value out of range.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            || value < AudioOffsetSetting.MinMilliseconds || value > AudioOffsetSetting.MaxMilliseconds)
        {
            result.AddError($"--audio-offset needs a whole number of milliseconds from {AudioOffsetSetting.MinMilliseconds} to {AudioOffsetSetting.MaxMilliseconds}, not '{text}'");
            return null;
        }

        return value;
    }

    private static int? ParseFrameRate(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // 10 and 500 pass, 9 and 501 do not. The limits are also written in the message below and
        // in the option's help text.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 10 || value > 500)
        {
            result.AddError($"--fps needs a whole number of frames per second from 10 to 500, not '{text}'");
            return null;
        }

        return value;
    }

    private static string? ParsePath(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Checks the text alone, without touching the disk: a path in a missing folder passes and
        // fails later, when it is opened. The set of invalid characters depends on the system.
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || text.Contains('\0'))
        {
            result.AddError($"{OptionName(result)} needs a usable path, not '{text}'");
            return null;
        }

        return text;
    }

    /// <summary>
    /// Refuses blank text only; whether a song of that name exists is not checked here.
    /// </summary>
    private static string? ParseName(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{OptionName(result)} needs a name");
            return null;
        }

        return text;
    }

    /// <summary>
    /// Lets parsers shared by several options name the one at fault, such as --after or --seconds.
    /// </summary>
    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : "the option";

    /// <summary>
    /// Holds the rules between options, which a parser that sees one value cannot check. Each
    /// broken rule adds its own error, so one run can report several.
    /// </summary>
    private void Validate(CommandResult result)
    {
        // Options that take a value are tested for presence, but switches by value, since
        // '--headless false' is present and yet off.
        bool screenshot = result.GetResult(_screenshot) is not null;
        if (result.GetResult(_after) is not null && !screenshot) result.AddError("--after goes with --screenshot FILE");
        if (screenshot && result.GetValue(_headless)) result.AddError("--screenshot needs a window and cannot be used with --headless");
        if (result.GetResult(_avReport) is not null && (result.GetValue(_headless) || result.GetValue(_mute)))
            result.AddError("--av-report measures a window with sound and cannot be used with --headless or --mute");
    }

    /// <summary>
    /// Called from the root action, after Parse has ruled out errors. Absent options stay null for
    /// the code that uses them to decide; the screenshot delay alone is filled in here.
    /// </summary>
    private HostOptions ToOptions(ParseResult result) => new()
    {
        FullScreen = result.GetValue(_fullScreen),
        DataDir = result.GetValue(_dataDir),
        Mute = result.GetValue(_mute),
        ScreenshotPath = result.GetValue(_screenshot),
        ScreenshotAfter = result.GetValue(_after) ?? 1.0,
        Headless = result.GetValue(_headless),
        Autoplay = result.GetValue(_autoplay),
        Song = result.GetValue(_song),
        LogFile = result.GetValue(_log),
        Seconds = result.GetValue(_seconds),
        Dev = result.GetValue(_dev),
        AudioOffsetMs = result.GetValue(_audioOffset),
        FrameRateCap = result.GetValue(_fps),
        AvReportPath = result.GetValue(_avReport),
        Seed = result.GetValue(_seed),
    };
}
