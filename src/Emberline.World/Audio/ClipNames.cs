/*
 * Gives callers compile-time constants for looking up clips, so a mistyped name fails to build
 * instead of missing at run time. Being public constants, their values are copied into assemblies
 * that use them, so after changing a string those must be rebuilt too.
 */
namespace Emberline.World.Audio;

/// <summary>The stable names of the sound bank's clips.</summary>
public static class ClipNames
{
    public const string SirenStinger = "siren_stinger";
    public const string SirenWail = "siren_wail";
    public const string SirenYelp = "siren_yelp";
    public const string EngineLoop = "engine_loop";
    public const string Horn = "horn";
    public const string NotificationBeep = "notification_beep";
    public const string MenuMusic = "menu_music";
    public const string DoorEnter = "door_enter";
    public const string DoorExit = "door_exit";
    /// <summary>
    /// The numbered variants are separate constants with the number written into the text; adding a
    /// variant means adding a constant here.
    /// </summary>
    public const string RadioPromptJob1 = "radio_prompt_job_1";
    public const string RadioPromptJob2 = "radio_prompt_job_2";
    public const string RadioPromptJob3 = "radio_prompt_job_3";
    public const string RadioPromptJob4 = "radio_prompt_job_4";
    public const string RadioAcceptJob1 = "radio_accept_job_1";
    public const string RadioAcceptJob2 = "radio_accept_job_2";
    public const string RadioOnScene1 = "radio_on_scene_1";
    public const string RadioOnScene2 = "radio_on_scene_2";
    public const string RadioRandom1 = "radio_random_1";
    public const string RadioRandom2 = "radio_random_2";
    public const string WaterSplash = "water_splash";
    public const string HoseWaterLoop = "hose_water_loop";
    public const string WindLoop = "wind_loop";
    public const string HydraulicLoop = "hydraulic_loop";
    public const string TrailerSnap = "trailer_snap";
    public const string TrailerRepair = "trailer_repair";
    public const string Hit = "hit";
    /// <summary>
    /// The text puts the words the other way round from the constant's name, so it can't be derived
    /// from it.
    /// </summary>
    public const string SmallHit = "hit_small";
}
