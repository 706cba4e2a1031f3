/*
 * Turns the program's argument array into a filled options object, or into one line saying why it
 * cannot. TryParse walks the arguments once from left to right, checks values as it reads them,
 * stores them in a new AppOptions and, after the loop, checks options against each other. Small
 * helpers parse the numbers, switches and window size, and Fail ends the parse at the first
 * problem. Help builds its text from Usage and Table, which are written by hand, so a new option
 * needs a case in TryParse, a place in both texts and, if it takes no value, an entry in Flags.
 */
using System.Globalization;

namespace PocketParty.App;

/// <summary>The app's command-line options.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Here and in the other nullable options, null means that the option was not given, so a
    /// reader can tell a missing --seed from --seed 0.
    /// </summary>
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// TryParse refuses this without Headless, but the setter does not, so code that fills the
    /// options itself has to keep that rule.
    /// </summary>
    public bool Fast { get; set; }
    public int? Seed { get; set; }
    public double? QuitAfter { get; set; }

    /// <summary>Quit with exit code 0 after this many end-of-match results.</summary>
    public int? Matches { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>
    /// Stays null rather than holding the default of 1, because TryParse must see whether --after
    /// was given in order to refuse it without --screenshot.
    /// </summary>
    public double? ScreenshotAfter { get; set; }
    /// <summary>
    /// The range of 200 to 8192 is checked in TryWindow, not by these setters.
    /// </summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Help { get; set; }

    /// <summary>Build switches set from the command line (name → value).</summary>
    public Dictionary<string, bool> Switches { get; } = new(StringComparer.Ordinal);

    /// <summary>A folder whose content files replace the built-in ones.</summary>
    public string? ContentDir { get; set; }

    /// <summary>Show the frames-per-second overlay.</summary>
    public bool Fps { get; set; }

    /// <summary>Print the log's warnings (progress traces) on the console too.</summary>
    public bool Verbose { get; set; }

    /// <summary>Show a developer scene instead of the game: "gallery" or "physics".</summary>
    public string? Showcase { get; set; }

    /// <summary>Let the autopilot play as the player.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Developer override: always play this minigame (a name of <see cref="CommandLine.MinigameNames"/>).</summary>
    public string? Minigame { get; set; }

    /// <summary>Developer override: the rank to play, counting from 1.</summary>
    public int? Rank { get; set; }

    /// <summary>Developer override: the map to play, counting from 1.</summary>
    public int? Map { get; set; }

    /// <summary>
    /// Keep a record of the methods compiled while the game runs in the data folder, so the next start compiles
    /// them ahead on spare cores. Set for the real executable; in-process callers (tests) leave it off.
    /// </summary>
    public bool StartupProfile { get; set; }
}

/// <summary>Parses the command line; a bad option yields a one-line reason instead of options.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: pocket-party [--data-dir DIR] [--headless [--fast]] [--seed N] [--quit-after SECONDS] [--matches N] " +
        "[--screenshot FILE.png --after SECONDS] [--window WxH] [--switch NAME=on|off] [--content-dir DIR] [--fps] [--verbose] [--gallery | --showcase NAME] " +
        "[--autoplay] [--minigame NAME [--rank R] [--map M]] [--help]";

    /// <summary>Build switches that --switch may set.</summary>
    public static readonly string[] SwitchNames = { "isRemoveAllAds", "isEnableCheat", "isPlayMinigameNow" };

    /// <summary>Minigames --minigame accepts: every one that has a gameplay scene.</summary>
    public static readonly string[] MinigameNames = PlayableNames();

    /// <summary>
    /// Walks the enum by number from WackyRun to Slither, both included. This relies on the values
    /// between them having no gaps, since a gap would add a bare number as a name. A minigame
    /// declared outside that range is not accepted by --minigame until the bounds change.
    /// </summary>
    private static string[] PlayableNames()
    {
        var names = new List<string>();
        for (var m = PocketParty.Game.Minigame.WackyRun; m <= PocketParty.Game.Minigame.Slither; m++) names.Add(m.ToString());
        return names.ToArray();
    }

    /// <summary>Options that take no value.</summary>
    private static readonly string[] Flags = { "--help", "--headless", "--fast", "--fps", "--gallery", "--autoplay", "--verbose" };

    /// <summary>Highest rank --rank accepts.</summary>
    public const int MaxRank = 5;

    /// <summary>Developer scenes that --showcase can open.</summary>
    public static readonly string[] Showcases = { "gallery", "physics" };

    /// <summary>The options table printed by --help (and kept in step with the README).</summary>
    public static readonly (string Option, string Meaning)[] Table =
    {
        ("--data-dir DIR", "keep settings, save and log in DIR instead of the per-user folder"),
        ("--headless", "run without a window or audio device"),
        ("--fast", "with --headless: simulate 1/60 s frames as fast as the CPU allows"),
        ("--seed N", "seed every random choice of the game from N (whole number)"),
        ("--quit-after SECONDS", "quit after SECONDS of play (game time; real time while the game clock is stopped)"),
        ("--matches N", "quit (exit 0) after N end-of-match results and print wall time and simulated seconds per wall second"),
        ("--screenshot FILE", "write a PNG of the window to FILE, then exit 0 (needs a window)"),
        ("--after SECONDS", "when to take the screenshot (default 1)"),
        ("--window WxH", "window size in pixels, e.g. 540x960 (default)"),
        ("--switch NAME=on|off", "set a build switch: isRemoveAllAds, isEnableCheat or isPlayMinigameNow"),
        ("--content-dir DIR", "read content files from DIR first (files missing there come from the build)"),
        ("--fps", "show frames per second and frame time"),
        ("--verbose", "print the log's progress traces (warnings) on the console too; they always go to log.txt"),
        ("--gallery", "show the look book: primitives, characters, particles and every UI widget"),
        ("--showcase NAME", "open a developer scene: gallery or physics"),
        ("--autoplay", "let the autopilot play through the game's own input: it steers, answers popups and visits the shop by seeded choices"),
        ("--minigame NAME", "always play NAME (developer override), e.g. WackyRun; goes straight into a match"),
        ("--rank R", "play rank R, 1 to 5 (developer override)"),
        ("--map M", "play map M of the rank, from 1; past the last map plays the last (developer override)"),
        ("--help", "print this help and exit"),
    };

    public static string Help()
    {
        var lines = new List<string> { "Pocket Party — a party game of quick minigames.", Usage, "", "options:" };
        // The longest option text sets the column width. "--quit-after SECONDS" has 20 characters,
        // so "--fps" is padded from 5 to 20 and the meanings line up after 2 + 20 + 2 columns.
        int w = Table.Max(t => t.Option.Length);
        foreach (var (o, m) in Table) lines.Add($"  {o.PadRight(w)}  {m}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Parses <paramref name="args"/>; returns false with <paramref name="error"/> set on bad input.</summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        // Both out values are set before anything can fail. On a false return the options still
        // hold whatever was read before the problem, so a caller should use them only after true.
        options = new AppOptions();
        error = "";
        // Raw text of the values seen so far, keyed by option name, or by option and switch name
        // for --switch. Again reads and fills it.
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits "--seed=5" into "--seed" and "5" at the first '=' only, so
            // "--switch=isEnableCheat=on" keeps "isEnableCheat=on" whole. The name needs at least
            // one character after the dashes, so "--=5" is not split and ends as an unknown
            // option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Without this check "--fast=off" would turn the flag on and drop the "off" unnoticed,
            // which is why each option without a value has to be listed in Flags.
            if (inline != null && Array.IndexOf(Flags, a) >= 0) return Fail(out error, $"{a} takes no value (got '{args[i]}')");

            // Set by Value and left null by flags, so a repeated flag skips the comparison at the
            // end of the loop.
            string? taken = null;
            // Gives the text after '=' if there was one, else consumes the next argument by moving
            // the loop's own index, so the loop does not read it again as an option. The next
            // argument is taken even if it starts with a dash, which lets "--seed -5" work. An
            // inline value may be empty ("--data-dir="), so callers still check the content.
            bool Value(out string v)
            {
                if (inline != null) v = inline;
                else if (i + 1 < args.Length) v = args[++i];
                else { v = ""; return false; }
                taken = v;
                return true;
            }

            // The same option twice must agree with itself (--switch may name several switches).
            bool Again(string option, string value, out string problem)
            {
                // A local function cannot capture an out parameter of its method, so the reason
                // goes back through an out of its own instead of through error.
                problem = "";
                // For a switch the key includes its name: isEnableCheat=on and isRemoveAllAds=on
                // live side by side, while isEnableCheat=on followed by isEnableCheat=off clash.
                string key = option == "--switch" ? option + " " + value.Split('=')[0] : option;
                // The comparison is on text, not on meaning: "--seed 5 --seed 5" passes, but
                // "--seed 5 --seed 05" is refused although both are the same number.
                if (given.TryGetValue(key, out var before) && before != value)
                {
                    problem = $"{option} is given twice with different values ('{before}' and '{value}')";
                    return true;
                }
                given[key] = value;
                return false;
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad option further along still makes the
                    // call fail.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--fast":
                    options.Fast = true;
                    break;
                case "--data-dir":
                    if (!Value(out var dir) || string.IsNullOrWhiteSpace(dir)) return Fail(out error, "--data-dir needs a folder");
                    if (dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return Fail(out error, $"--data-dir: '{dir}' is not a valid path");
                    options.DataDir = dir;
                    break;
                case "--seed":
                    // A sign is allowed here, unlike in the other whole-number options. Text
                    // outside the range of int fails like any other bad number.
                    if (!Value(out var s) || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    options.Seed = seed;
                    break;
                case "--quit-after":
                    if (!Value(out var q) || !TryPositive(q, out double quit)) return Fail(out error, "--quit-after needs a number of seconds > 0");
                    options.QuitAfter = quit;
                    break;
                case "--matches":
                    // NumberStyles.None admits digits alone, so "+3", " 3" and "3.0" are refused,
                    // as is a number too large for int.
                    if (!Value(out var mn) || !int.TryParse(mn, NumberStyles.None, CultureInfo.InvariantCulture, out int matches) || matches < 1)
                        return Fail(out error, "--matches needs a whole number of matches > 0");
                    options.Matches = matches;
                    break;
                case "--screenshot":
                    if (!Value(out var f) || string.IsNullOrWhiteSpace(f)) return Fail(out error, "--screenshot needs a file name");
                    if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--screenshot: the file must end in .png");
                    options.Screenshot = f;
                    break;
                case "--after":
                    if (!Value(out var af) || !TryNonNegative(af, out double after)) return Fail(out error, "--after needs a number of seconds >= 0");
                    options.ScreenshotAfter = after;
                    break;
                case "--window":
                    if (!Value(out var wh) || !TryWindow(wh, out int w, out int h)) return Fail(out error, "--window needs WIDTHxHEIGHT between 200x200 and 8192x8192, e.g. 540x960");
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                case "--switch":
                    if (!Value(out var sw) || !TrySwitch(sw, out var swName, out bool swOn))
                        return Fail(out error, $"--switch needs NAME=on|off with NAME one of: {string.Join(", ", SwitchNames)}");
                    options.Switches[swName] = swOn;
                    break;
                case "--content-dir":
                    if (!Value(out var cd) || string.IsNullOrWhiteSpace(cd)) return Fail(out error, "--content-dir needs a folder");
                    // This folder must exist at parse time, while --data-dir accepts one that does
                    // not exist yet.
                    if (!Directory.Exists(cd)) return Fail(out error, $"--content-dir: no folder '{cd}'");
                    options.ContentDir = cd;
                    break;
                case "--fps":
                    options.Fps = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--gallery":
                    options.Showcase = "gallery";
                    break;
                case "--showcase":
                    if (!Value(out var sc) || Array.IndexOf(Showcases, sc) < 0)
                        return Fail(out error, $"--showcase needs one of: {string.Join(", ", Showcases)}");
                    options.Showcase = sc;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--minigame":
                    // The match is case-sensitive, so "wackyrun" is refused. With no value at all,
                    // Value leaves mg empty and the message shows ''.
                    if (!Value(out var mg) || Array.IndexOf(MinigameNames, mg) < 0)
                        return Fail(out error, $"--minigame: unknown minigame '{mg}'; valid names: {string.Join(", ", MinigameNames)}");
                    options.Minigame = mg;
                    break;
                case "--rank":
                    // The "1 to 5" in Table is plain text, so a change of MaxRank needs that row
                    // changed too.
                    if (!Value(out var rk) || !int.TryParse(rk, NumberStyles.None, CultureInfo.InvariantCulture, out int rank) || rank < 1 || rank > MaxRank)
                        return Fail(out error, $"--rank needs a whole number from 1 to {MaxRank}");
                    options.Rank = rank;
                    break;
                case "--map":
                    // There is no upper limit here, as the number of maps is not known to the
                    // parser.
                    if (!Value(out var mp) || !int.TryParse(mp, NumberStyles.None, CultureInfo.InvariantCulture, out int map) || map < 1)
                        return Fail(out error, "--map needs a whole number from 1");
                    options.Map = map;
                    break;
                default:
                    // Words without dashes end here too. The message quotes the whole argument,
                    // including any "=value" part that was split off.
                    return Fail(out error, $"unknown option '{args[i]}'");
            }
            // Runs after the switch so that a malformed value gets its own message first. By now a
            // holds the bare name, so "--seed=5" and "--seed 6" are compared under the same key.
            if (taken != null && Again(a, taken, out var twice)) return Fail(out error, twice);
        }
        if (options.Showcase != null && given.ContainsKey("--showcase") && args.Contains("--gallery") && options.Showcase != "gallery")
            return Fail(out error, "--gallery and --showcase name different scenes");
        // These pair rules wait until the loop is over because options may come in any order:
        // "--fast --headless" is as good as "--headless --fast".
        if (options.Fast && !options.Headless) return Fail(out error, "--fast works only with --headless");
        if (options.Screenshot != null && options.Headless) return Fail(out error, "--screenshot needs a window (drop --headless)");
        if (options.ScreenshotAfter != null && options.Screenshot == null) return Fail(out error, "--after goes with --screenshot");
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can set the reason and leave in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    // Plain decimal numbers: no spaces, signs or thousands marks.
    private const NumberStyles Decimal = NumberStyles.AllowDecimalPoint;

    /// <summary>
    /// The finite check is needed because double.TryParse accepts "Infinity", and turns overlong
    /// digit strings into infinity, which would pass v &gt; 0.
    /// </summary>
    private static bool TryPositive(string s, out double v) =>
        double.TryParse(s, Decimal, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v > 0;

    /// <summary>
    /// Differs from TryPositive in letting 0 through, so "--after 0" is valid.
    /// </summary>
    private static bool TryNonNegative(string s, out double v) =>
        double.TryParse(s, Decimal, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v >= 0;

    private static bool TrySwitch(string s, out string name, out bool on)
    {
        name = "";
        on = false;
        int eq = s.IndexOf('=');
        // Refuses both a missing '=' (-1) and an empty name (0).
        if (eq <= 0) return false;
        name = s[..eq];
        // The value ignores case but the name does not: "isEnableCheat=ON" works,
        // "isenablecheat=on" fails. A second '=' stays in the value and makes it invalid.
        string v = s[(eq + 1)..].ToLowerInvariant();
        if (Array.IndexOf(SwitchNames, name) < 0) return false;
        switch (v)
        {
            case "on" or "true" or "1": on = true; return true;
            case "off" or "false" or "0": on = false; return true;
            default: return false;
        }
    }

    private static bool TryWindow(string s, out int w, out int h)
    {
        // The && chain may stop before either number is parsed, so both outs need a value first.
        w = h = 0;
        // "540x960" gives two parts. "540x" gives an empty second part that fails to parse, and
        // "1x2x3" gives three and is refused by the length check.
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192;
    }
}
