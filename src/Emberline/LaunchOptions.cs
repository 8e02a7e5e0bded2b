/*
 * Turns the command line into typed settings that the startup code reads. Parse creates the object
 * and stores whatever Read returns as Error; Read walks the arguments once, left to right, and
 * uses TryInt and TrySize to check numbers and sizes. Reading stops at the first mistake, and
 * options before it keep their values, so a caller must look at Error before trusting any other
 * property.
 */
using System.Globalization;

namespace Emberline;

/// <summary>The command line of the game. <see cref="Parse"/> never throws; a bad line sets <see cref="Error"/>.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// This text is kept in step with the switch in Read by hand, including the default size and
    /// the highest tier. The indentation of the closing quotes is stripped from each line, so
    /// options print two spaces in.
    /// </summary>
    public const string Usage = """
        Usage: Emberline [options]
          --headless          run without a window or sound, at a fixed 1/60 s per frame
          --frames N          quit after N frames
          --screenshot FILE   write the last frame as a PNG (needs a window)
          --seed N            seed of the game's random numbers
          --size WxH          window size in pixels (default 1280x720)
          --tier N            graphics tier, 0 (lowest) to 3
          --data DIR          folder for settings, saves and the log
          --map N             look around map N with a free camera (WASD, Q/E, right mouse button)
          --stats FILE        run as fast as possible and write frame-time figures to FILE at the end
          --fire-drill N      on entering the city, park beside fire group N with its fires burning
          --autoplay [MAP]    the game plays itself on map MAP (0 when left out): in a window until
                              any key, click or button; with --headless it prints a line per job
          --demo              show the engine demo scene instead of the game
          --help              show this text
        """;

    public const int MaxTier = 3;

    public bool Headless { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Shows the engine demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Frames to run; 0 runs until the game quits.</summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null means the option was not given, which keeps it apart from a real seed of 0. Tier, Map,
    /// FireDrill and Autoplay work the same way.
    /// </summary>
    public int? Seed { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Tier { get; private set; }
    public string? DataFolder { get; private set; }
    public int? Map { get; private set; }

    /// <summary>The fire group the level starts parked beside, lit, or null.</summary>
    public int? FireDrill { get; private set; }

    /// <summary>The map the autopilot plays, or null when the player plays.</summary>
    public int? Autoplay { get; private set; }

    /// <summary>Where to write the frame statistics of the run when it ends.</summary>
    public string? StatsPath { get; private set; }

    /// <summary>What is wrong with the command line, or null.</summary>
    public string? Error { get; private set; }

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        o.Error = o.Read(args);
        return o;
    }

    private string? Read(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so --data=a=b gives the value a=b. Requiring
            // eq > 2 means there is a name after the dashes; --=x stays whole and ends up as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // An option that needs a value must be listed here as well as in the switch. Otherwise
            // its value stays null and the argument after it is read as an option of its own.
            bool takesValue = name is "--frames" or "--fire-drill" or "--screenshot" or "--seed" or "--size" or "--tier" or "--data" or "--map" or "--stats";
            string? value = null;
            if (takesValue)
            {
                // An inline value wins, even an empty one, which the checks below then refuse.
                // Otherwise the next argument is consumed whatever it starts with, which is what
                // lets --seed -5 work.
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else return $"{name} needs a value.";
            }
            else if (inline is not null && name != "--autoplay")
            {
                // Catches cases such as --headless=1. --autoplay is let through because its value
                // is optional.
                return $"{name} takes no value.";
            }

            switch (name)
            {
                case "--autoplay":
                {
                    // The map is optional: a number right after the option is taken as it.
                    string? which = inline;
                    // Any following word without a leading dash is consumed, so --autoplay 2 picks
                    // map 2 and --autoplay city is an error. In --autoplay --headless the second
                    // word is left for the next turn of the loop and the map is 0.
                    if (which is null && i + 1 < args.Count && !args[i + 1].StartsWith('-')) which = args[++i];
                    if (which is null) Autoplay = 0;
                    else if (TryInt(which, 0, int.MaxValue, out int m)) Autoplay = m;
                    else return $"--autoplay takes a map number (0 or more), not '{which}'.";
                    break;
                }
                case "--headless": Headless = true; break;
                case "--help" or "-h": Help = true; break;
                case "--demo": Demo = true; break;
                case "--frames":
                    // Zero is refused because Frames uses 0 to mean no limit.
                    if (!TryInt(value!, 1, int.MaxValue, out int frames)) return $"--frames needs a whole number of at least 1, not '{value}'.";
                    Frames = frames;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return "--screenshot needs a file name.";
                    ScreenshotPath = value;
                    break;
                case "--seed":
                    if (!TryInt(value!, int.MinValue, int.MaxValue, out int seed)) return $"--seed needs a whole number, not '{value}'.";
                    Seed = seed;
                    break;
                case "--size":
                    // The limits in this message repeat those in TrySize and must change with
                    // them.
                    if (!TrySize(value!, out int w, out int h)) return $"--size needs WIDTHxHEIGHT between 960x540 and 16384x16384, not '{value}'.";
                    Width = w;
                    Height = h;
                    break;
                case "--tier":
                    if (!TryInt(value!, 0, MaxTier, out int tier)) return $"--tier needs a number from 0 to {MaxTier}, not '{value}'.";
                    Tier = tier;
                    break;
                case "--data":
                    if (string.IsNullOrWhiteSpace(value)) return "--data needs a folder.";
                    DataFolder = value;
                    break;
                case "--map":
                    if (!TryInt(value!, 0, int.MaxValue, out int map)) return $"--map needs a map number (0 or more), not '{value}'.";
                    Map = map;
                    break;
                case "--fire-drill":
                    if (!TryInt(value!, 0, int.MaxValue, out int group)) return $"--fire-drill needs a fire group number (0 or more), not '{value}'.";
                    FireDrill = group;
                    break;
                case "--stats":
                    if (string.IsNullOrWhiteSpace(value)) return "--stats needs a file name.";
                    StatsPath = value;
                    break;
                default:
                    return $"Unknown option '{arg}'.";
            }
        }
        // Checked after the loop so that the two options clash in either order.
        if (Headless && ScreenshotPath is not null) return "--screenshot needs a window; it cannot be used with --headless.";
        return null;
    }

    /// <summary>
    /// Only digits with an optional sign pass: spaces, decimal points and group separators fail, as
    /// do numbers too large for an int. When a number parses but lies outside the range, value
    /// still holds it, so callers must go by the result.
    /// </summary>
    private static bool TryInt(string s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TrySize(string s, out int w, out int h)
    {
        // Both outputs need a value before the early return, and h also when the width fails,
        // since the second TryInt is then skipped.
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // Refuses text with no x (-1) and text that starts with one (0). For 1280x720 the index is
        // 4, giving 1280 and 720; in 1280x720x2 the rest, 720x2, fails as a number.
        if (x <= 0) return false;
        // Smaller windows cannot hold the UI without text running into other text.
        return TryInt(s[..x], 960, 16384, out w) && TryInt(s[(x + 1)..], 540, 16384, out h);
    }
}
