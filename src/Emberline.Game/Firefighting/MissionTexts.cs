using System.Globalization;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The fire jobs' texts. The time and distance read-outs change many times a second while
/// driving, so every text they can show is made once, when the level's managers start.
/// </summary>
public static class MissionTexts
{
    public const string FollowArrow = "Follow the GPS arrow to the fire!";
    public const string ParkAndGetOut = "Park the fire truck and get out.";
    public const string AimHose = "Aim your hose at a fire and turn the water on!";
    public const string PutOutFires = "Put out all the fires!";
    public const string Land = "Land the firetruck on the ground";

    /// <summary>The radio call for each place in the shuffled order; from the end of the list on, the generic call.</summary>
    public static readonly string[] RadioTexts =
    [
        "[FFAA11]Calling all units![-] Office-block fire reported on Westhill Road.",
        "Fire reported near Downtown Bay! [FFAA11]Awaiting immediate response![-]",
        "Fire has broken out in Dalorium Museum. [FFAA11]Available units please respond![-]",
        "Fire reported in the Holsten Apartment Complex. [FFAA11]Available units please respond![-]",
        "House fire on Kesslington Lane. [FFAA11]Awaiting immediate response![-]",
        "[FFAA11]Available units please respond.[-] A fire has started on Wellington Way",
        "[FFAA11]Awaiting immediate response![-] Fire reported from a residential house Callo Close!",
        "Fire reported in Meville Moor. [FFAA11]Available units please respond![-]",
        "Burning vehicle reported on Rosebank Road! [FFAA11]Available units please respond![-]",
        "[FFAA11]Local units![-] Burning vehicle reported near Catsburg Close!",
        "[FFAA11]Calling all units![-] Vehicle fire reported on Raffles Road!",
        "Fire reported near Brighton Bay! [FFAA11]Awaiting immediate response![-]",
    ];

    public const string GenericRadioText = "A fire has been reported! [FFAA11]All available units please respond![-]";

    public static string RadioText(int index) => index >= 0 && index < RadioTexts.Length ? RadioTexts[index] : GenericRadioText;

    // Tenths of a metre below 1000 m, whole metres from there up to this.
    private const int MaxWholeMetres = 99_999;
    private const int MaxTableSeconds = 100 * 60;

    private static string[]? s_tenths;
    private static string[]? s_metres;
    private static string[]? s_times;

    /// <summary>Makes the read-out texts; cheap to call again.</summary>
    public static void Prepare()
    {
        if (s_tenths is not null) return;
        var tenths = new string[10_000];
        for (int i = 0; i < tenths.Length; i++) tenths[i] = (i / 10).ToString(CultureInfo.InvariantCulture) + "." + (i % 10).ToString(CultureInfo.InvariantCulture) + "m";
        var metres = new string[10_000 - 1000];
        for (int i = 0; i < metres.Length; i++) metres[i] = (1000 + i).ToString(CultureInfo.InvariantCulture) + "m";
        var times = new string[MaxTableSeconds];
        for (int i = 0; i < times.Length; i++) times[i] = Join(i / 60, i % 60);
        s_metres = metres;
        s_times = times;
        s_tenths = tenths;
    }

    /// <summary>The distance as shown: one decimal below 1000 m ("87.5m"), none from there ("1250m").</summary>
    public static string Distance(float metres)
    {
        int key = DistanceKey(metres);
        if (key < 10_000) return s_tenths is { } t ? t[key] : MakeDistance(key);
        int whole = key - 10_000 + 1000;
        return s_metres is { } m && whole - 1000 < m.Length ? m[whole - 1000] : MakeDistance(key);
    }

    /// <summary>One value per shown distance: tenths below 1000 m, then 10,000 + whole metres beyond 1000.</summary>
    public static int DistanceKey(float metres)
    {
        if (!(metres > 0f)) return 0;
        if (metres < 1000f)
        {
            // A tenth that rounds up to 1000.0 is shown as 1000m.
            int tenths = (int)MathF.Round(metres * 10f, MidpointRounding.AwayFromZero);
            if (tenths < 10_000) return tenths;
        }
        float whole = MathF.Round(metres, MidpointRounding.AwayFromZero);
        return 10_000 + (int)MathF.Min(whole, MaxWholeMetres) - 1000;
    }

    private static string MakeDistance(int key)
        => key < 10_000
            ? (key / 10).ToString(CultureInfo.InvariantCulture) + "." + (key % 10).ToString(CultureInfo.InvariantCulture) + "m"
            : (key - 10_000 + 1000).ToString(CultureInfo.InvariantCulture) + "m";

    /// <summary>The remaining time as shown; <see cref="FormatTime"/> for the rare time beyond the table.</summary>
    public static string Time(float seconds)
    {
        if (seconds >= 0f && seconds < MaxTableSeconds && s_times is { } t) return t[(int)MathF.Floor(seconds)];
        return FormatTime(seconds);
    }

    /// <summary>"mm:ss" from whole minutes and whole seconds (floating remainder), each padded to two digits.</summary>
    public static string FormatTime(float InTime)
    {
        float minutes = MathF.Floor(InTime / 60f);
        float seconds = MathF.Floor(InTime % 60f);
        return Join(minutes, seconds);
    }

    private static string Join(double minutes, double seconds)
        => minutes.ToString("0", CultureInfo.InvariantCulture).PadLeft(2, '0') + ":" + seconds.ToString("0", CultureInfo.InvariantCulture).PadLeft(2, '0');
}
