/*
 * Turns the argument list into one options object that the rest of the game reads. Parse fills a
 * fresh instance through the private setters in a single pass, handing number and size texts to
 * two helpers with range checks, and then tests the combinations that depend on more than one
 * option. It gives either a complete object or null with a one-line reason, so a half-filled
 * instance never reaches the caller. CheckOutputFiles is a separate step on the finished object,
 * because it touches the disk while parsing itself only looks at text.
 */
using System.Globalization;
using Engine.Network;
using Game.Menus;

namespace CarGame;

/// <summary>The options players and tests pass to the game.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Three states: null means neither --windowed nor --fullscreen was given, so DisplayOverrides
    /// has no choice to impose on the saved setting.
    /// </summary>
    public bool? FullScreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Tells a typed 1280x720 from the same numbers standing as defaults. Without it
    /// DisplayOverrides would always carry a size and override the saved one.
    /// </summary>
    public bool ResolutionGiven { get; private set; }

    /// <summary>The display options given, which win over the saved settings for this start.</summary>
    public Game.Settings.DisplayOverrides DisplayOverrides => new(FullScreen, ResolutionGiven ? new Engine.Core.ScreenSize(Width, Height) : null, TargetFps);
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// Null means no limit: the headless loop then runs until the world asks to quit.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? RecordAudioPath { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Parse sets this only together with Autoplay, so a restart after a crash always has the
    /// scripted player to go on driving.
    /// </summary>
    public bool RestartAfterCrash { get; private set; }
    public bool AutoplayCrash { get; private set; }
    public bool Stats { get; private set; }
    public int? Traffic { get; private set; }
    public int Seed { get; private set; } = 12345;
    /// <summary>
    /// Null and 0 differ: null means the option was not given, 0 asks for no frame-rate cap.
    /// </summary>
    public int? TargetFps { get; private set; }
    /// <summary>
    /// Parse lets only 1 or more through, which matters because the headless loop divides by it:
    /// with 60, lines appear after frames 60, 120 and so on.
    /// </summary>
    public int? StateHashEvery { get; private set; }
    public string StoreLink { get; private set; } = "";
    public string SocialLink { get; private set; } = "";
    public string? TimeServer { get; private set; }
    public Uri? ServicesUrl { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Verbose { get; private set; }

    public const string Usage =
        """
        Usage: CarGame [options]
          --scene NAME          start in the named scene instead of the main menu
          --windowed            play in a window (the default)
          --fullscreen          play full screen
          --resolution WxH      window size in pixels, for example 1280x720
          --data-dir DIR        keep the saved state in DIR instead of the per-user data folder
          --headless            run without a window or audio device
          --frames N            stop after N frames
          --screenshot FILE     save the last drawn frame as a PNG
          --record-audio FILE   write what the mixer plays to a WAV file
          --autoplay            a scripted player drives the car
          --soak                the scripted player drives and presses Restart after every crash
          --autoplay-crash      the scripted player steers for the nearest obstacle: the run soon ends in a crash
          --stats               print the run's figures as one JSON line at exit
          --traffic N           traffic cars a level spawns (0 for none)
          --seed N              seed of the random generator
          --fps N               frame-rate cap of the window (0 for none)
          --state-hash N        headless: print a fingerprint of the simulation every N frames (to compare seeded runs)
          --store-link URL      the game's store page: the level-end window offers rating it
          --social-link URL     the game's page on the social network: the main menu offers it
          --time-server HOST[:PORT]  ask this time server (SNTP, port 123 by default) for the lives timer's clock
          --services-url URL    use the game service at URL (logins, friends, leaderboard) instead of the one the game embeds
          --verbose             also print the debug lines (gear shifts, road tiles, engine start) and keep them in the log file
          --version             print the game's version
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a bad one, error holds a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        // Holds the option spellings seen so far, compared exactly, so -h and --help count as two
        // different options. The check for --windowed with --fullscreen after the loop reads it
        // too.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Which of two values would count is anyone's guess, so neither does.
            if (a.StartsWith('-') && !given.Add(a)) { error = $"'{a}' is given more than once"; return null; }
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the loop does not read the value as an option. Call it once per option, since a
            // second call would swallow the next argument.
            string? Value()
            {
                // A following "--" argument counts as a missing value, so "--scene --headless"
                // reports the missing scene name. A single dash passes, which is what lets "--seed
                // -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Parsing carries on after this, so a bad argument elsewhere on the line still
                // gives an error instead of the help.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--windowed": o.FullScreen = false; break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--soak": o.Autoplay = o.RestartAfterCrash = true; break;
                case "--autoplay-crash": o.Autoplay = o.AutoplayCrash = true; break;
                case "--stats": o.Stats = true; break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--data-dir":
                    o.DataDirectory = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--record-audio":
                    o.RecordAudioPath = Value();
                    if (string.IsNullOrWhiteSpace(o.RecordAudioPath)) { error = "--record-audio needs a file name"; return null; }
                    break;
                case "--resolution":
                {
                    var v = Value();
                    if (!TryParseResolution(v, out int w, out int h))
                    {
                        error = $"--resolution takes WIDTHxHEIGHT between 320x240 and 7680x4320, not '{v}'";
                        return null;
                    }
                    o.Width = w; o.Height = h; o.ResolutionGiven = true;
                    break;
                }
                case "--frames":
                    if (!TryParseCount(Value(), 1, int.MaxValue, out int frames)) { error = "--frames takes a whole number of at least 1"; return null; }
                    o.Frames = frames;
                    break;
                case "--traffic":
                    // Zero is a real choice here, no traffic, while leaving the option out keeps
                    // Traffic null.
                    if (!TryParseCount(Value(), 0, 100, out int traffic)) { error = "--traffic takes a whole number from 0 to 100"; return null; }
                    o.Traffic = traffic;
                    break;
                case "--seed":
                    if (!TryParseCount(Value(), int.MinValue, int.MaxValue, out int seed)) { error = "--seed takes a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--store-link":
                    o.StoreLink = Value() ?? "";
                    if (!GameLinks.IsWebPage(o.StoreLink)) { error = "--store-link needs a web page (http:// or https://)"; return null; }
                    break;
                case "--social-link":
                    o.SocialLink = Value() ?? "";
                    if (!GameLinks.IsWebPage(o.SocialLink)) { error = "--social-link needs a web page (http:// or https://)"; return null; }
                    break;
                case "--time-server":
                {
                    var v = Value();
                    // The port is optional in the text, with the SNTP default passed in for when
                    // it is left out. The parsed address is dropped, as this call only validates
                    // and the trimmed text is what is kept.
                    if (!ServerAddress.TryParse(v, SntpClient.DefaultPort, out _, out var why)) { error = $"--time-server takes HOST or HOST:PORT ({why})"; return null; }
                    o.TimeServer = v!.Trim();
                    break;
                }
                case "--services-url":
                {
                    var v = Value();
                    // The order matters: url is only set once TryCreate succeeds, so the service
                    // check never sees null.
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var url) || !Game.Online.GameServices.IsServiceAddress(url)) { error = "--services-url needs an http:// or https:// address"; return null; }
                    o.ServicesUrl = url;
                    break;
                }
                case "--state-hash":
                    if (!TryParseCount(Value(), 1, int.MaxValue, out int every)) { error = "--state-hash takes a whole number of at least 1"; return null; }
                    o.StateHashEvery = every;
                    break;
                case "--fps":
                    if (!TryParseCount(Value(), 0, 1000, out int fps)) { error = "--fps takes a whole number from 0 to 1000"; return null; }
                    o.TargetFps = fps;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Both options write FullScreen, so without this check the later one would silently win.
        // It stands after the loop so that the order they are typed in makes no difference.
        if (given.Contains("--windowed") && given.Contains("--fullscreen"))
        {
            error = "--windowed and --fullscreen cannot be combined";
            return null;
        }
        if (o.ScreenshotPath != null && o.Headless)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Whether the files the run is asked to write can be written, checked before the run starts so a long run never
    /// ends in a file that cannot be saved. Nothing is left behind by the check.
    /// </summary>
    public string? CheckOutputFiles()
    {
        // CannotWrite gives a reason or null, and the pattern both tests and names it. The
        // screenshot goes first, so when both paths are bad only that one is reported.
        if (ScreenshotPath != null && OutputFiles.CannotWrite(ScreenshotPath) is { } shot) return $"--screenshot cannot write '{ScreenshotPath}': {shot}";
        if (RecordAudioPath != null && OutputFiles.CannotWrite(RecordAudioPath) is { } audio) return $"--record-audio cannot write '{RecordAudioPath}': {audio}";
        return null;
    }

    /// <summary>
    /// Accepts plain digits with an optional sign, both limits included. Null, spaces, separators
    /// and numbers too big for an int fail like any other bad text. After a failure value may still
    /// hold an out-of-range number, so use it only on true: "101" with a maximum of 100 returns
    /// false and leaves 101.
    /// </summary>
    private static bool TryParseCount(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    internal static bool TryParseResolution(string? s, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrEmpty(s)) return false;
        // Splits at the first x: in "1280x720" it is at index 4, giving "1280" and "720". A second
        // x stays in the height part and makes it fail.
        int x = s.IndexOfAny(['x', 'X']);
        // Covers both no x at all (-1) and nothing before it (0).
        if (x <= 0) return false;
        // NumberStyles.None allows digits only, so signs and spaces are refused. "1280x" leaves an
        // empty height and returns false with width already set to 1280, so the outputs count only
        // on true.
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }
}
