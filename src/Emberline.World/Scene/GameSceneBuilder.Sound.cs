using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using Emberline.World.Audio;
using Sound = Emberline.Game.Core.Sound.SoundManager.SoundList;

namespace Emberline.World.Scene;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// The sound manager's table: one source per sound, by index. The siren entries stay empty,
    /// since sirens sound from the trucks themselves. Sounds played at a place in the world are
    /// positional; the rest play flat.
    /// </summary>
    private static readonly (Sound Sound, string Clip, bool Positional)[] s_soundTable =
    [
        (Sound.WaterSplash, ClipNames.WaterSplash, true),
        (Sound.NotificationBeep, ClipNames.NotificationBeep, false),
        (Sound.MenuMusic, ClipNames.MenuMusic, false),
        (Sound.EnterVehicle, ClipNames.DoorEnter, true),
        (Sound.ExitVehicle, ClipNames.DoorExit, true),
        (Sound.Radio_AcceptJob1, ClipNames.RadioAcceptJob1, false),
        (Sound.Radio_AcceptJob2, ClipNames.RadioAcceptJob2, false),
        (Sound.Radio_OnScene1, ClipNames.RadioOnScene1, false),
        (Sound.Radio_OnScene2, ClipNames.RadioOnScene2, false),
        (Sound.Radio_PromptJob1, ClipNames.RadioPromptJob1, false),
        (Sound.Radio_PromptJob2, ClipNames.RadioPromptJob2, false),
        (Sound.Radio_PromptJob3, ClipNames.RadioPromptJob3, false),
        (Sound.Radio_PromptJob4, ClipNames.RadioPromptJob4, false),
        (Sound.Radio_Random1, ClipNames.RadioRandom1, false),
        (Sound.Radio_Random2, ClipNames.RadioRandom2, false),
    ];

    /// <summary>Volume of the menu music as it starts with the scene.</summary>
    private const float MenuMusicVolume = 0.6f;

    private static void BuildSound(GameSceneContext ctx)
    {
        var root = new GameObject("Sound Manager", ctx.ManagersRoot?.Transform);
        var sources = new AudioSource?[Enum.GetValues<Sound>().Length];
        foreach ((Sound sound, string clip, bool positional) in s_soundTable)
        {
            var go = new GameObject(sound.ToString(), root.Transform);
            sources[(int)sound] = go.AddComponent<AudioSource>(s =>
            {
                s.Clip = SoundBank.Get(clip);
                s.Loop = SoundBank.IsLoop(clip);
                if (positional)
                {
                    s.SpatialBlend = 1f;
                    s.MinDistance = 5f;
                    s.MaxDistance = 120f;
                }
                if (sound == Sound.MenuMusic)
                {
                    // The menu is the first thing the player sees, so its music is on from the start.
                    s.Volume = MenuMusicVolume;
                    s.PlayOnAwake = true;
                }
            });
        }
        ctx.Sound = root.AddComponent<SoundManager>(m =>
        {
            m.MainAudioMixer = AudioMixer.Main;
            m.SourceList = sources;
        });
    }
}
