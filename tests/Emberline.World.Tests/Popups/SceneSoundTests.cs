/*
 * Checks on the built game scene that every listed sound except the three sirens has a clip, that
 * the menu music is already looping after two frames, and that a radio prompt plays on request.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using Emberline.World.Scene;
using Sound = Emberline.Game.Core.Sound.SoundManager.SoundList;

namespace Emberline.World.Tests.Popups;

public sealed class SceneSoundTests
{
    [Fact]
    public void TheSceneTableHoldsEveryPlayedSoundAndTheMenuMusicRunsFromTheStart()
    {
        using var host = new HeadlessHost();
        GameSceneContext ctx = GameSceneBuilder.BuildGameScene();
        host.RunFrames(2);

        SoundManager sm = Assert.IsType<SoundManager>(ctx.Sound);
        Assert.Same(sm, SoundManager.Instance);
        foreach (Sound s in Enum.GetValues<Sound>())
        {
            bool siren = s is Sound.SirenStinger or Sound.SirenWail or Sound.SirenYelp;
            // A missing source and a source without a clip both come out as null here, so either
            // one satisfies the check for a siren.
            Assert.Equal(!siren, sm.GetSource(s)?.Clip is not null);
        }
        AudioSource music = sm.GetSource(Sound.MenuMusic)!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);

        sm.PlaySound(Sound.Radio_PromptJob3, 1f, 1f, false);
        Assert.True(sm.GetSource(Sound.Radio_PromptJob3)!.IsPlaying);
    }
}
