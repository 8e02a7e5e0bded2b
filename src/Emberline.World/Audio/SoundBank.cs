using Emberline.Engine.Audio;

namespace Emberline.World.Audio;

/// <summary>
/// The game's clips, synthesised in code and the same on every run. Declaring the bank costs
/// nothing: each clip is generated the first time its samples are read, then kept.
/// Look clips up by their stable names (<see cref="ClipNames"/>).
/// </summary>
public static partial class SoundBank
{
    /// <summary>Samples per second of every clip in the bank.</summary>
    public const int SampleRate = 22050;

    private sealed record Entry(string Name, float Seconds, bool Loops, Func<float[]> Generate);

    private static readonly Entry[] s_entries =
    [
        new(ClipNames.SirenStinger, StingerSeconds, true, SirenStingerClip),
        new(ClipNames.SirenWail, WailSeconds, true, SirenWailClip),
        new(ClipNames.SirenYelp, YelpSeconds, true, SirenYelpClip),
        new(ClipNames.EngineLoop, EngineSeconds, true, EngineLoopClip),
        new(ClipNames.Horn, HornSeconds, false, HornClip),
        new(ClipNames.NotificationBeep, BeepSeconds, false, NotificationBeepClip),
        new(ClipNames.MenuMusic, MusicSeconds, true, MenuMusicClip),
        new(ClipNames.DoorEnter, DoorEnterSeconds, false, DoorEnterClip),
        new(ClipNames.DoorExit, DoorExitSeconds, false, DoorExitClip),
        Radio(ClipNames.RadioPromptJob1, RadioCalls.PromptJob1),
        Radio(ClipNames.RadioPromptJob2, RadioCalls.PromptJob2),
        Radio(ClipNames.RadioPromptJob3, RadioCalls.PromptJob3),
        Radio(ClipNames.RadioPromptJob4, RadioCalls.PromptJob4),
        Radio(ClipNames.RadioAcceptJob1, RadioCalls.AcceptJob1),
        Radio(ClipNames.RadioAcceptJob2, RadioCalls.AcceptJob2),
        Radio(ClipNames.RadioOnScene1, RadioCalls.OnScene1),
        Radio(ClipNames.RadioOnScene2, RadioCalls.OnScene2),
        Radio(ClipNames.RadioRandom1, RadioCalls.Random1),
        Radio(ClipNames.RadioRandom2, RadioCalls.Random2),
        new(ClipNames.WaterSplash, SplashSeconds, false, WaterSplashClip),
        new(ClipNames.HoseWaterLoop, HoseSeconds, true, HoseWaterLoopClip),
        new(ClipNames.WindLoop, WindSeconds, true, WindLoopClip),
        new(ClipNames.HydraulicLoop, HydraulicSeconds, true, HydraulicLoopClip),
        new(ClipNames.TrailerSnap, TrailerSnapSeconds, false, TrailerSnapClip),
        new(ClipNames.TrailerRepair, TrailerRepairSeconds, false, TrailerRepairClip),
        new(ClipNames.Hit, HitSeconds, false, HitClip),
        new(ClipNames.SmallHit, SmallHitSeconds, false, SmallHitClip),
    ];

    private static readonly Dictionary<string, AudioClip> s_clips = BuildClips();
    private static readonly string[] s_names = Array.ConvertAll(s_entries, e => e.Name);

    private static Entry Radio(string name, RadioCall call) => new(name, call.Seconds, false, () => RadioCalls.Render(call));

    private static Dictionary<string, AudioClip> BuildClips()
    {
        var d = new Dictionary<string, AudioClip>(s_entries.Length, StringComparer.Ordinal);
        foreach (Entry e in s_entries) d.Add(e.Name, Create(e));
        return d;
    }

    private static AudioClip Create(Entry e) => new(e.Name, Samples(e.Seconds), SampleRate, e.Generate);

    /// <summary>Every clip name, in the bank's order.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The clip called <paramref name="name"/>; throws for a name the bank does not hold.</summary>
    public static AudioClip Get(string name)
        => s_clips.TryGetValue(name, out AudioClip? clip) ? clip : throw new KeyNotFoundException($"The sound bank has no clip '{name}'.");

    public static bool TryGet(string name, out AudioClip? clip) => s_clips.TryGetValue(name, out clip);

    /// <summary>Whether the clip is made to loop (its end runs smoothly into its start).</summary>
    public static bool IsLoop(string name)
    {
        foreach (Entry e in s_entries)
            if (e.Name == name) return e.Loops;
        throw new KeyNotFoundException($"The sound bank has no clip '{name}'.");
    }

    /// <summary>Generates every clip that has not been generated yet.</summary>
    public static void LoadAll()
    {
        foreach (AudioClip c in s_clips.Values) c.Load();
    }

    /// <summary>A fresh, uncached copy of a clip (to check that generation repeats exactly).</summary>
    internal static AudioClip CreateUncached(string name)
    {
        foreach (Entry e in s_entries)
            if (e.Name == name) return Create(e);
        throw new KeyNotFoundException($"The sound bank has no clip '{name}'.");
    }

    internal static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);
}
