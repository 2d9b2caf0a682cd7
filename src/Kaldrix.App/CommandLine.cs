/*
 * Turns the program's argument list into an AppOptions record, or into a one-line error for the
 * caller to show. TryParse walks the arguments once, and each recognised option replaces the
 * record with a copy holding one more setting. Most cases fetch their text through the local
 * function Value, which may move the loop on by one argument. Checks that span several options
 * wait until the loop has ended, so the order in which options are typed does not affect them.
 * Every failure leaves through Fail, so the first problem found is the only one reported.
 */
using System.Globalization;

namespace Kaldrix.App;

/// <summary>Reads <c>kaldrix</c>'s options. Errors are one line each, for a usage message.</summary>
public static class CommandLine
{
    /// <summary>
    /// The spellings stored for --mode. Input is matched without regard to case, but the entry from
    /// this array is what goes into the options, so "race" becomes "Race".
    /// </summary>
    public static readonly string[] Modes = ["Drift", "Race", "FreeStyle"];

    /// <summary>
    /// Written by hand and not built from the switch in TryParse, so an option, range or scenario
    /// changed there has to be changed here too.
    /// </summary>
    public const string Usage =
        """
        usage: kaldrix [options]
          (no options)             the game in a window
          --headless               no window, no audio device, nothing drawn
          --scene <index|name>     start in this scene instead of the start-up scene
            --mode <Drift|Race|FreeStyle>  --car <n>  --level <n>   stored selections set first
          --autopilot              with --scene: the player's car drives itself from GO (the racing line; the city's streets)
          --frames <n>             stop after n simulated frames (1/60 s each) and exit 0
          --seconds <s>            stop after s simulated seconds and exit 0
          --screenshot <file.png>  with --frames or --seconds: save the window's picture at the end
          --quality <0-3>          engine quality level to start with
          --ghost <file>           with --scene: race this ghost (a lap recording) instead of the stored best lap
          --replay <file>          play this replay (its track and mode); headless, print one JSON line when it ends
            --replay-camera <chase|trackside|free>  --replay-at <s>   the camera and the moment to start with
          --data-dir <dir>         where saves and settings live (default: the XDG data directory)
          --bench <scenario>       run a benchmark scenario and print its figures (scenarios: render, race-frame, race, cars, content, startup, feel)
          --backend <url>          use this account server instead of the one built into the game
          --rooms <host:port>      use this room server instead of the one built into the game
          --quick-room <name>      join or make this online room and race in it once full (--mode, --car, --level apply)
          --quick-players <1-4>    with --quick-room: members to wait for (default 2)
          --quick-name <name>      with --quick-room: the player's name in the room
          --help                   this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Both out parameters get a value before the first possible return. On failure options
        // still holds whatever was read before the bad argument, so callers must go by the return
        // value.
        options = new AppOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first equals sign splits, so "--scene=a=b" gives the name "--scene" and the
            // value "a=b". With eq > 2 at least one character must follow the dashes: "--=x" stays
            // whole and ends up as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Add comes first in the condition so that every name is recorded. It sees the name
            // without its inline value, so "--scene=2 --scene 3" counts as a repeat. Values taken
            // by Value are skipped by the loop and never reach this set, so a value may equal an
            // earlier one.
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"{name} is given more than once", out error);

            // Call this at most once per option: without an inline value it advances the loop's
            // own i, and a second call would swallow the following argument. An inline value wins
            // even when empty, so "--scene=" yields "" and does not take the next argument. A
            // following argument that starts with two dashes is left alone and null is returned,
            // while "-5" is taken and meets the option's range check.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Parsing carries on after this, so a bad argument later in the list still
                    // makes the whole call fail.
                    options = options with { Help = true };
                    break;
                case "--headless":
                    // Catches only "--headless=x". In "--headless x" the x is not consumed here
                    // and is refused on the next pass as an unexpected argument.
                    if (inline is not null) return Fail("--headless takes no value", out error);
                    options = options with { Headless = true };
                    break;
                case "--autopilot":
                    if (inline is not null) return Fail("--autopilot takes no value", out error);
                    options = options with { Autopilot = true };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return Fail("--scene needs a build index or a scene name", out error);
                    options = options with { Scene = scene };
                    break;
                case "--mode":
                {
                    string? v = Value();
                    // A missing value is null and matches no entry, so it gets the same message as
                    // an unknown mode.
                    string? mode = Modes.FirstOrDefault(m => string.Equals(m, v, StringComparison.OrdinalIgnoreCase));
                    if (mode is null) return Fail($"--mode must be one of {string.Join(", ", Modes)}", out error);
                    options = options with { Mode = mode };
                    break;
                }
                case "--car":
                    // Car numbers start at 0, so CarCount itself is already out of range.
                    if (!TryInt(Value(), 0, out int car) || car >= Kaldrix.Content.Data.CarCatalogue.CarCount)
                        return Fail($"--car needs a car number from 0 to {Kaldrix.Content.Data.CarCatalogue.CarCount - 1}", out error);
                    options = options with { Car = car };
                    break;
                case "--level":
                    // Only the lower bound is checked here.
                    if (!TryInt(Value(), 0, out int level)) return Fail("--level needs a level number (0 or more)", out error);
                    options = options with { Level = level };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out int frames)) return Fail("--frames needs a whole number of frames, 1 or more", out error);
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                {
                    string? v = Value();
                    // NumberStyles.Float accepts exponents, so "1e3" means 1000. It can also yield
                    // NaN or infinity, which IsFinite turns away. The upper limit of 86,400 is
                    // itself accepted.
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ||
                        !double.IsFinite(s) || s <= 0 || s > 86_400)
                        return Fail("--seconds needs a number of seconds above 0", out error);
                    options = options with { Seconds = s };
                    break;
                }
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Fail("--screenshot needs a file name", out error);
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--screenshot writes PNG files: give a name ending in .png", out error);
                    options = options with { Screenshot = shot };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail("--data-dir needs a directory", out error);
                    options = options with { DataDir = dir };
                    break;
                case "--bench":
                    if (Value() is not { Length: > 0 } bench) return Fail("--bench needs a scenario name (render, race-frame, race, cars, content, startup, feel)", out error);
                    if (!Bench.BenchScenarios.Exists(bench)) return Fail($"unknown benchmark scenario '{bench}' (known: {string.Join(", ", Bench.BenchScenarios.Names)})", out error);
                    options = options with { Bench = bench };
                    break;
                case "--backend":
                    if (!BackendAddress.TryParse(Value(), out var backend)) return Fail(BackendAddress.Problem, out error);
                    options = options with { Backend = backend };
                    break;
                case "--rooms":
                    string? rooms = Value();
                    // Parsing serves only as a check here: the results are discarded and the text
                    // is stored as typed.
                    if (!RoomBackend.TryParse(rooms, out _, out _)) return Fail(RoomBackend.Problem, out error);
                    options = options with { Rooms = rooms };
                    break;
                case "--quick-room":
                    string? room = Value();
                    // The null test must come before Length is read. The name is not trimmed, so
                    // surrounding spaces count towards the 32 characters.
                    if (string.IsNullOrWhiteSpace(room) || room.Length > 32) return Fail("--quick-room needs a room name of 1 to 32 characters", out error);
                    options = options with { QuickRoom = room };
                    break;
                case "--quick-players":
                    if (!TryInt(Value(), 1, out int players) || players > 4) return Fail("--quick-players needs a number from 1 to 4", out error);
                    options = options with { QuickPlayers = players };
                    break;
                case "--quick-name":
                    string? quickName = Value();
                    if (string.IsNullOrWhiteSpace(quickName) || quickName.Length > 24) return Fail("--quick-name needs a name of 1 to 24 characters", out error);
                    options = options with { QuickName = quickName };
                    break;
                case "--ghost":
                    if (Value() is not { Length: > 0 } ghost) return Fail("--ghost needs a ghost file", out error);
                    options = options with { Ghost = ghost };
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay) return Fail("--replay needs a replay file", out error);
                    options = options with { Replay = replay };
                    break;
                case "--replay-camera":
                {
                    string? v = Value();
                    // Enum.TryParse also accepts numbers, so "1" could pass as a camera. IsDefined
                    // refuses values that have no member, and the int.TryParse test refuses
                    // numeric text even when a member has that value.
                    if (!Enum.TryParse<Kaldrix.Game.Replays.ReplayCamera>(v, ignoreCase: true, out var camera) || !Enum.IsDefined(camera) || int.TryParse(v, out _))
                        return Fail("--replay-camera must be chase, trackside or free", out error);
                    // Stores the member's own spelling, whatever case was typed.
                    options = options with { ReplayCamera = camera.ToString() };
                    break;
                }
                case "--replay-at":
                {
                    string? v = Value();
                    // Unlike --seconds, zero is allowed and there is no upper limit.
                    if (v is null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at) || at < 0)
                        return Fail("--replay-at needs a number of seconds, 0 or more", out error);
                    options = options with { ReplayAt = at };
                    break;
                }
                case "--quality":
                    if (!TryInt(Value(), 0, out int q) || q > 3) return Fail("--quality needs a level from 0 to 3", out error);
                    options = options with { Quality = q };
                    break;
                default:
                    // Uses arg rather than name, so the message shows the argument whole,
                    // including any "=value" part.
                    return Fail(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'", out error);
            }
        }

        if (options.Frames is not null && options.Seconds is not null) return Fail("give --frames or --seconds, not both", out error);
        // The cast to object lets a string and two nullable ints share one ?? chain. A nullable
        // int without a value boxes to null, but 0 boxes to an object, so "--car 0" still counts
        // as given.
        if ((options.Mode ?? (object?)options.Car ?? options.Level) is not null && options.Scene is null && options.QuickRoom is null)
            return Fail("--mode, --car and --level preset the selections for --scene; give --scene too", out error);
        if (options.Autopilot && options.Scene is null && options.QuickRoom is null)
            return Fail("--autopilot drives the car of a level scene; give --scene too", out error);
        if (options.Screenshot is not null && options.FrameLimit is null)
            return Fail("--screenshot needs --frames or --seconds, so the picture is taken at a known moment", out error);
        if (options.Screenshot is not null && options.Headless)
            return Fail("--screenshot needs a window; it cannot be used with --headless", out error);
        // A quick room does not stand in for the scene here, as it does for the selections and
        // --autopilot.
        if (options.Ghost is not null && options.Scene is null)
            return Fail("--ghost races a ghost on a track; give --scene (and --mode Drift or Race) too", out error);
        // --car and --level need no mention: the selections check above already refuses them
        // without a scene or a quick room, and this one refuses both of those.
        if (options.Replay is not null && (options.Scene ?? options.Mode ?? options.Ghost ?? options.QuickRoom) is not null)
            return Fail("--replay plays on the replay's own track; leave out --scene, --mode, --ghost and --quick-room", out error);
        // As with --car, the boxing makes "--replay-at 0" count as given.
        if (options.Replay is null && (options.ReplayCamera ?? (object?)options.ReplayAt) is not null)
            return Fail("--replay-camera and --replay-at need --replay", out error);
        if (options.Replay is not null && options.Autopilot)
            return Fail("--replay drives no car; leave out --autopilot", out error);
        if (options.Bench is not null && (options.Scene is not null || options.Screenshot is not null))
            return Fail("--bench runs on its own; leave out --scene and --screenshot", out error);
        return true;
    }

    /// <summary>
    /// Missing text, non-numbers and values too large for an int all return false, as does a number
    /// below min. In that last case value still holds the parsed number, so use it only after true.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Returns false so that a caller can set the error and leave in a single return statement.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
