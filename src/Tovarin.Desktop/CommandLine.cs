/*
 * Turns the program's arguments into one immutable Options record, or into null and a one-line
 * error. Parse looks at the first word for a command: check-log and paint-icon return at once,
 * while monkey, serve and simulate set a flag and let the option loop start at the second
 * argument. The loop swaps the record for a changed copy at each option it accepts and leaves
 * through Fail at the first mistake. Clashes between options are judged only after the loop, so
 * they don't depend on the order of typing. Nothing is kept from one call to the next.
 */
using System.Globalization;

namespace Tovarin.Desktop;

/// <summary>The options of one run of the game.</summary>
public sealed record Options
{
    /// <summary>
    /// Kept exactly as typed, while the file options are turned into full paths by Parse; a
    /// relative folder is still relative here.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no --seed was typed, except under monkey, where Parse fills in 1 first. Negative
    /// seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    /// <summary>
    /// A typed size must reach the minimum of Host.WindowHost and stay within 16384 a side; the
    /// defaults here don't pass through those checks.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Verbose { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Holds a value even when no picture was asked for, so Screenshot being non-null is what tells
    /// that one is wanted.
    /// </summary>
    public double ScreenshotAt { get; init; } = 2.0;
    /// <summary>
    /// When Help, Version or Licences is set, Parse skips its checks on combinations, so the other
    /// properties may hold a mix it would otherwise refuse. Look at these three before acting on
    /// the rest.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Licences { get; init; }

    /// <summary>Start straight in a match of this kind ("local:4", ...).</summary>
    public Tovarin.Game.Simulation.MatchChoice? Match { get; init; }

    /// <summary>Append one JSON line per match event to this file.</summary>
    public string? MatchLog { get; init; }

    /// <summary>A script of taps, keys and typed text to play (full path).</summary>
    public string? Script { get; init; }

    /// <summary>Run without a window: the same scenes, frames stepped as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>End the run after this many seconds of game time, as a clean close would.</summary>
    public double? Until { get; init; }

    /// <summary>Append one JSON line per write or removal of the player record to this file.</summary>
    public string? RecordJournal { get; init; }

    // The simulate command.
    public bool Simulate { get; init; }
    public int Matches { get; init; } = 1;
    public bool Idle { get; init; }
    /// <summary>
    /// Read from the machine each time a new Options is made. The range of 1 to 1024 is applied by
    /// Parse to a typed value only.
    /// </summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Seconds of game time between the chat sends scripted into seat 1; 0 sends none.</summary>
    public double ChatEvery { get; init; }

    /// <summary>The check-log command: the record to check.</summary>
    public string? CheckLog { get; init; }

    /// <summary>The paint-icon command: the folder to write the program's icons into.</summary>
    public string? PaintIcon { get; init; }

    /// <summary>Host a table of friends at start (the lobby opens at the table).</summary>
    public bool HostTable { get; init; }

    /// <summary>Join the table at this address at start.</summary>
    public string? JoinHost { get; init; }
    /// <summary>
    /// Stays 0 until --join sets it together with JoinHost, so test JoinHost for null before using
    /// it.
    /// </summary>
    public int JoinPort { get; init; }

    /// <summary>The seats of a hosted or served table.</summary>
    public int Seats { get; init; } = 2;

    /// <summary>The UDP port of a hosted or served table.</summary>
    public int Port { get; init; } = Tovarin.Game.Friends.TableProtocol.DefaultPort;

    /// <summary>The port was typed: a table hosted at start takes that one or none, as a served table always does.</summary>
    public bool PortGiven { get; init; }

    /// <summary>The serve command: a standalone table host with no window and no player of its own.</summary>
    public bool Serve { get; init; }

    // The monkey command.
    public bool Monkey { get; init; }
    /// <summary>
    /// The same number is written out in the help text; change both together.
    /// </summary>
    public int Events { get; init; } = 10_000;
    /// <summary>
    /// Filled by --log, a word that is known only after monkey. It is separate from MatchLog, which
    /// monkey refuses.
    /// </summary>
    public string? MonkeyLog { get; init; }
}

/// <summary>
/// A new option needs a property in Options, a line in Usage and a case in Parse. If it can't go
/// with a command or another option, it also needs a test after the loop, where the messages for
/// monkey and serve list the accepted options by hand.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, so text indented
    /// less than that won't compile. It has no interpolation, so the defaults and ranges in it are
    /// typed by hand and must follow changes in Options and Parse.
    /// </summary>
    public const string Usage = """
        Tovarin: Ludo for two to four players.

        Usage: tovarin [options]

          --data-dir DIR       keep the player record and log in DIR
                               (default: $XDG_DATA_HOME/Tovarin, else ~/.local/share/Tovarin)
          --seed N             make every dice roll and random choice repeat for the same N
          --offline            behave as if the machine had no internet connection
          --window WxH         open the window at W x H pixels (default 540x960)
          --verbose            also write the log to standard error
          --screenshot FILE    save the window's picture as PNG to FILE, then exit
          --at SECONDS         when to take that picture, in seconds of game time (default 2)
          --match KIND         start straight in a match: local:2, local:3, local:4 (players sharing
                               the machine), computer:1 to computer:3 (the computer opponent, for the
                               500-coin entry fee), online:STAKE (the simulated online match, for the stake)
          --match-log FILE     append one JSON line per match event to FILE
          --script FILE        play the taps, keys and typed text of the script FILE (see README,
                               "Scripted play"); the window stays open after its last line
          --headless           no window and no display: the same scenes, stepped as fast as possible;
                               needs --script (ends after its last line) or --until
          --until SECONDS      end the run after SECONDS of game time, as closing the window would
          --record-journal FILE
                               append one JSON line per write or removal of the player record to FILE
          --host               host a table of friends at start; the lobby opens at the table
          --join ADDR:PORT     join the table of friends at ADDR:PORT at start
          --seats N            the seats of the table --host opens, 2 to 4 (default 2)
          --port P             the UDP port of the table --host opens (default 47474)
          --version            show the game's version
          --licences           show the licences of the font, emoji and libraries the game carries
          --help               show this help

        Usage: tovarin simulate --match KIND [--matches N] [--seed N] [--match-log FILE] [--data-dir DIR] [--idle]
                               [--threads N] [--chat-every SECONDS]

          Plays N matches with no window, as fast as the machine allows, with a simulated person
          in every seat a person holds, checks the board after every move and prints a summary.
          --idle               the person in seat 1 never presses anything
          --threads N          matches played side by side (default: every core); the results
                               are the same for any N; a shared --data-dir record plays one at a time
          --chat-every SECONDS seat 1 sends a phrase, an emoji and a typed message in turn, one
                               every SECONDS of game time (the replies show in the match record)

        Usage: tovarin monkey [--seed N] [--events N] [--data-dir DIR] [--log FILE] [--verbose]

          Sends N random events (default 10000) to the game without a window: taps, keys, odd typed
          text, waits and restarts on the same record, and checks the game after each one; stops at the
          first failure with the seed and the event to replay it (see README, "Monkey").
          --data-dir DIR       the record's folder (default: a fresh temporary folder, removed after)
          --log FILE           append one line per event to FILE

        Usage: tovarin serve [--port P] [--seats N] [--seed N] [--data-dir DIR] [--match-log FILE] [--verbose]
          Runs a table of friends with no window and no player of its own, for a machine every
          friend can reach: the players take the seats in join order and the match starts when
          every seat is taken; a new table opens after each match. Its log is tovarin.log in
          DIR (default: the data folder's "serve" folder). Stops on Ctrl+C or SIGTERM.
        Usage: tovarin check-log FILE

          Replays a match record and reports the first line that breaks the rules.

        Usage: tovarin paint-icon FOLDER

          Writes the program's icon as tovarin-256.png, tovarin-64.png and tovarin.ico into FOLDER.

        Keys: Escape is back, Return sends chat, F11 toggles full screen.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a one-line error.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The successful returns below leave this null; the failing ones overwrite it through
        // Fail. A caller can therefore tell the outcomes apart by the null result alone.
        error = null;
        var o = new Options();
        // Index of the first option: 0 for a plain run, 1 after a command word. A command counts
        // only in first place, so "--offline serve" ends as unknown option 'serve'.
        int first = 0;
        if (args.Count > 0 && args[0] == "check-log")
        {
            // Exactly two arguments are allowed, so no option can follow the file. Whether the
            // file exists isn't tested here.
            if (args.Count != 2 || string.IsNullOrWhiteSpace(args[1]))
                return Fail(out error, "check-log needs exactly one file");
            // The full path is worked out now, against the current folder, so a later change of
            // folder doesn't move the file.
            return o with { CheckLog = Path.GetFullPath(args[1]) };
        }
        if (args.Count > 0 && args[0] == "paint-icon")
        {
            if (args.Count != 2 || string.IsNullOrWhiteSpace(args[1]))
                return Fail(out error, "paint-icon needs exactly one folder");
            return o with { PaintIcon = Path.GetFullPath(args[1]) };
        }
        if (args.Count > 0 && args[0] == "monkey")
        {
            // The seed is set before the loop so that a typed --seed replaces it. Without one, a
            // monkey run still has a known seed to replay.
            o = o with { Monkey = true, Seed = 1 };
            first = 1;
        }
        if (args.Count > 0 && args[0] == "serve")
        {
            o = o with { Serve = true };
            first = 1;
        }
        if (args.Count > 0 && args[0] == "simulate")
        {
            // Must be set before the loop, because the guards on --matches, --idle, --threads and
            // --chat-every read it while the options are being walked.
            o = o with { Simulate = true };
            first = 1;
        }
        // Next also moves i, so a value is never read again as an option. With "--seed 7
        // --offline", i is 0 at --seed, Next makes it 1 to fetch the 7, and the loop's own step
        // makes it 2 for --offline.
        for (int i = first; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument as the value of the current option, or gives null at
            // the end of the list, leaving each case to report the lack. It doesn't look at what
            // it takes, which is what lets "--seed -5" through.
            string? Next()
            {
                if (i + 1 >= args.Count)
                    return null;
                return args[++i];
            }

            // Option names are matched exactly, with case. An option typed twice is no error: the
            // later value replaces the earlier one.
            switch (a)
            {
                case "--help":
                case "-h":
                    // Doesn't end the loop, so a mistake further along is still reported instead
                    // of the help being shown.
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--licences":
                case "--licenses":
                    o = o with { Licences = true };
                    break;
                case "--data-dir":
                    var dir = Next();
                    // One test covers both a missing value, which Next gives as null, and a blank
                    // one.
                    if (string.IsNullOrWhiteSpace(dir))
                        return Fail(out error, "--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--seed":
                    var seedText = Next();
                    // The invariant culture makes the same text parse alike on every machine. A
                    // missing value fails here too, and the message then shows empty quotes.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number, not '{seedText}'");
                    o = o with { Seed = seed };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--window":
                    var size = Next();
                    if (!TryParseSize(size, out int w, out int h))
                        return Fail(out error, $"--window needs a size like 540x960, not '{size}'");
                    // Kept apart from the parse above so that a well-formed but too small size
                    // gets its own message, naming the minimum.
                    if (w < Host.WindowHost.MinWidth || h < Host.WindowHost.MinHeight)
                        return Fail(out error, $"--window needs at least {Host.WindowHost.MinWidth}x{Host.WindowHost.MinHeight}, the smallest window whose text stays readable, not '{size}'");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file))
                        return Fail(out error, "--screenshot needs a file name");
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--at":
                    var atText = Next();
                    // The Float style also reads "1e2" as 100, and accepts NaN. NaN would slip
                    // past both range comparisons, since each is false for it, so IsFinite has to
                    // stay. Zero is allowed.
                    if (!double.TryParse(atText, NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at) || at < 0 || at > 86400)
                        return Fail(out error, $"--at needs a number of seconds, not '{atText}'");
                    o = o with { ScreenshotAt = at };
                    break;
                case "--match":
                    var choice = Tovarin.Game.Simulation.MatchChoice.Parse(Next(), out var choiceError);
                    // The message comes from MatchChoice.Parse, and the "!" relies on it giving
                    // one whenever it returns null.
                    if (choice == null)
                        return Fail(out error, choiceError!);
                    o = o with { Match = choice };
                    break;
                case "--match-log":
                    var logFile = Next();
                    if (string.IsNullOrWhiteSpace(logFile))
                        return Fail(out error, "--match-log needs a file name");
                    o = o with { MatchLog = Path.GetFullPath(logFile) };
                    break;
                case "--script":
                    var script = Next();
                    if (string.IsNullOrWhiteSpace(script))
                        return Fail(out error, "--script needs a file name");
                    o = o with { Script = Path.GetFullPath(script) };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--until":
                    var untilText = Next();
                    // Zero is refused here, though --at accepts it. The upper limit is the script
                    // code's own constant, so changing it there changes what this option takes.
                    if (!double.TryParse(untilText, NumberStyles.Float, CultureInfo.InvariantCulture, out double until) || !double.IsFinite(until) || until <= 0 || until > Tovarin.Platform.Scripting.Script.MaxSeconds)
                        return Fail(out error, $"--until needs a number of seconds above 0, not '{untilText}'");
                    o = o with { Until = until };
                    break;
                case "--record-journal":
                    var journal = Next();
                    if (string.IsNullOrWhiteSpace(journal))
                        return Fail(out error, "--record-journal needs a file name");
                    o = o with { RecordJournal = Path.GetFullPath(journal) };
                    break;
                case "--host":
                    o = o with { HostTable = true };
                    break;
                case "--join":
                    var address = Next();
                    // A missing value is passed on as empty text rather than null. Host and port
                    // are stored together, only after both were read.
                    if (!Tovarin.Game.Friends.FriendsPanel.TryParseAddress(address ?? "", out string joinHost, out int joinPort))
                        return Fail(out error, $"--join needs an address and port like 192.168.1.20:47474, not '{address}'");
                    o = o with { JoinHost = joinHost, JoinPort = joinPort };
                    break;
                case "--seats":
                    var seatsText = Next();
                    // TryCount checks 1 to 4, so the extra test is there to turn away 1.
                    if (!TryCount(seatsText, 4, out int seats) || seats < 2)
                        return Fail(out error, $"--seats needs 2, 3 or 4, not '{seatsText}'");
                    o = o with { Seats = seats };
                    break;
                case "--port":
                    var portText = Next();
                    if (!TryCount(portText, 65535, out int port))
                        return Fail(out error, $"--port needs a port from 1 to 65535, not '{portText}'");
                    // PortGiven is set even if the typed port equals the default, since Port alone
                    // couldn't show that it was typed.
                    o = o with { Port = port, PortGiven = true };
                    break;
                // Without the simulate command the guard is false and the word falls through to
                // the default case, reported as an unknown option. The other guarded cases work
                // the same way.
                case "--matches" when o.Simulate:
                    var countText = Next();
                    // The only ceiling is int itself: 3000000000 overflows, which TryParse reports
                    // as false, so it gets this same message.
                    if (!TryCount(countText, int.MaxValue, out int count))
                        return Fail(out error, $"--matches needs a count of at least 1, not '{countText}'");
                    o = o with { Matches = count };
                    break;
                case "--idle" when o.Simulate:
                    o = o with { Idle = true };
                    break;
                case "--threads" when o.Simulate:
                    var threadsText = Next();
                    if (!TryCount(threadsText, 1024, out int threads))
                        return Fail(out error, $"--threads needs a count from 1 to 1024, not '{threadsText}'");
                    o = o with { Threads = threads };
                    break;
                case "--events" when o.Monkey:
                    var eventsText = Next();
                    if (!TryCount(eventsText, int.MaxValue, out int events))
                        return Fail(out error, $"--events needs a count of at least 1, not '{eventsText}'");
                    o = o with { Events = events };
                    break;
                case "--log" when o.Monkey:
                    var monkeyLog = Next();
                    if (string.IsNullOrWhiteSpace(monkeyLog))
                        return Fail(out error, "--log needs a file name");
                    o = o with { MonkeyLog = Path.GetFullPath(monkeyLog) };
                    break;
                case "--chat-every" when o.Simulate:
                    var everyText = Next();
                    // ChatEvery uses 0 for "send none", but 0 can't be typed: leaving the option
                    // out is how to get it. IsFinite keeps NaN out, as for --at.
                    if (!double.TryParse(everyText, NumberStyles.Float, CultureInfo.InvariantCulture, out double every) || !double.IsFinite(every) || every < 0.1 || every > 86400)
                        return Fail(out error, $"--chat-every needs a number of seconds from 0.1, not '{everyText}'");
                    o = o with { ChatEvery = every };
                    break;
                default:
                    // Stray words without dashes end here too, as no case takes a bare argument.
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        // Has to come before the checks below: "simulate --help" has no --match and would
        // otherwise be answered with an error instead of the help.
        if (o.Help || o.Version || o.Licences)
            return o;
        // These properties start as null or false, so any other value means the option was typed.
        // A new option that monkey can't honour must be added to this test by hand.
        if (o.Monkey && (o.Match != null || o.Script != null || o.Headless || o.Until != null || o.RecordJournal != null || o.Screenshot != null || o.Offline || o.MatchLog != null))
            return Fail(out error, "monkey takes only --seed, --events, --data-dir, --log, --window and --verbose");
        // MatchLog is left out on purpose of the rule: serve accepts --match-log, which monkey
        // refuses. Seats and Port are shared with --host.
        if (o.Serve && (o.Match != null || o.Script != null || o.Headless || o.Until != null || o.RecordJournal != null || o.Screenshot != null || o.HostTable || o.JoinHost != null))
            return Fail(out error, "serve takes only --port, --seats, --seed, --data-dir, --match-log and --verbose");
        if (o.HostTable && o.JoinHost != null)
            return Fail(out error, "--host and --join cannot go together");
        if ((o.HostTable || o.JoinHost != null) && o.Match != null)
            return Fail(out error, "--host and --join start at a table; they cannot go with --match");
        // There is no default kind of match. This can be judged only now, because --match may
        // stand anywhere among the options.
        if (o.Simulate && o.Match == null)
            return Fail(out error, "simulate needs --match KIND");
        // Comes before the --headless checks, so "simulate --match local:4 --headless" is told
        // that simulate doesn't take the option, not to add --until.
        if (o.Simulate && (o.Script != null || o.Headless || o.Until != null || o.RecordJournal != null))
            return Fail(out error, "simulate takes neither --script, --headless, --until nor --record-journal");
        // Either ending is enough: "--headless --until 60" passes without a script. With neither,
        // this message wins over the one about --screenshot below.
        if (o.Headless && o.Script == null && o.Until == null)
            return Fail(out error, "--headless needs --script FILE or --until SECONDS, or it would never end");
        if (o.Headless && o.Screenshot != null)
            return Fail(out error, "--screenshot needs the window; it cannot go with --headless");
        return o;
    }

    // A count of 1 to max, digits only.
    private static bool TryCount(string? text, int max, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1 && n <= max;

    /// <summary>
    /// Reads a size such as "540X960": lowered and split at the x it gives "540" and "960", so w is
    /// 540 and h is 960. "540x" fails on its empty second part and "1x2x3" on having three. Only
    /// digits are accepted, so signs and spaces fail as well.
    /// </summary>
    private static bool TryParseSize(string? text, out int w, out int h)
    {
        // Both must be assigned before any return, and the chain of tests below may stop before
        // reaching h. After a false result they can be half filled, as "540xabc" leaves w at 540,
        // so use them only on true.
        w = h = 0;
        if (text == null)
            return false;
        var parts = text.ToLowerInvariant().Split('x');
        // Each side must be 1 to 16384. The smallest usable window is a separate test in Parse.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 1 && h >= 1 && w <= 16384 && h <= 16384;
    }

    /// <summary>
    /// Sets the error and gives null in one expression, so a check in Parse can end with a single
    /// return. The return type is Options? only to fit Parse; the result is always null.
    /// </summary>
    private static Options? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
