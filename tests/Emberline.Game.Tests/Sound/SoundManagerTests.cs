/*
 * Tests SoundManager's playing, fading, delaying and muting on real AudioSource components in a
 * headless host. Build makes a manager with a short sound table, and the tests drive it by
 * SoundList value while watching the volume and IsPlaying of the sources behind it. Most timing
 * tests use frames of 0.1 s and check ranges or moments on either side of an event rather than
 * exact times. Fades are expected to run in real time and delayed plays in game time, so
 * Clock.TimeScale tells the two apart.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Sound;
using static Emberline.Game.Core.Sound.SoundManager;

namespace Emberline.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>A manager over the first six sounds of the table, the beep's entry left empty.</summary>
    private static SoundManager Build(out AudioSource music, out AudioSource splash)
    {
        // 20,000 samples at 1,000 a second last 20 seconds, longer than any test lets a sound run,
        // so a source that has stopped was stopped by the manager and did not reach its end.
        var clip = new AudioClip("tone", new float[20_000], 1_000);
        var root = new GameObject("Sound Manager");
        // The index in this array is the SoundList value, so the order must match the enum.
        var sources = new AudioSource?[6];
        for (int i = 0; i < sources.Length; i++)
        {
            if (i == (int)SoundList.NotificationBeep) continue;
            var go = new GameObject("Source " + i, root.Transform);
            sources[i] = go.AddComponent<AudioSource>(s => s.Clip = clip);
        }
        music = sources[(int)SoundList.MenuMusic]!;
        splash = sources[(int)SoundList.WaterSplash]!;
        return root.AddComponent<SoundManager>(m =>
        {
            m.MainAudioMixer = AudioMixer.Main;
            m.SourceList = sources;
        });
    }

    [Fact]
    public void EmptyOrMissingEntriesDoNothing()
    {
        using var host = new HeadlessHost();
        SoundManager sm = Build(out _, out _);
        // The beep has a slot that holds null, while Radio_Random2 lies past the end of the six
        // entries. Every call must cope with both.
        foreach (SoundList sound in new[] { SoundList.NotificationBeep, SoundList.Radio_Random2 })
        {
            sm.PlaySound(sound, 1f, 1f, false);
            sm.PlaySound(sound, new System.Numerics.Vector3(1, 2, 3), 1f, 1f, true);
            sm.PlaySoundDelayed(sound, 1f, 1f, false, 0.1f);
            sm.FadeInAudio(sound, 1f, 1f, true);
            sm.FadeOutAudio(sound, true);
            sm.AdjustSound(sound, 1f, 0.5f, true);
            sm.PauseSound(sound);
            sm.UnPauseSound(sound);
            sm.StopSound(sound);
            Assert.Equal(Directions.None, sm.GetWantedFadeDirection(sound));
        }
        // Outlasts the 0.1 s delay, so an error raised when the delayed play falls due would be
        // counted too.
        host.RunFor(0.5f);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void AFadeOutTakesOverAFadeInAndFallsFromWhereItWas()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SoundManager sm = Build(out AudioSource music, out _);

        sm.FadeInAudio(SoundList.MenuMusic, 1f, 1f, true);
        Assert.True(music.IsPlaying);
        Assert.Equal(Directions.In, sm.GetWantedFadeDirection(SoundList.MenuMusic));
        host.RunFor(1f);
        float reached = music.Volume;
        // About a third of full volume after one second, so the fade out below starts well short
        // of 1.
        Assert.InRange(reached, 0.25f, 0.4f);

        sm.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);
        Assert.Equal(Directions.Out, sm.GetWantedFadeDirection(SoundList.MenuMusic));
        float last = music.Volume;
        Assert.True(last <= reached);
        // The frame limit ends the loop if the fade never stops the source; the assertion after it
        // then fails.
        while (music.IsPlaying && host.FramesRun < 100)
        {
            host.RunFrame();
            Assert.True(music.Volume <= last, "the old fade in must not raise the volume again");
            last = music.Volume;
        }
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        // A finished fade must clear its direction, otherwise the sound would still count as
        // fading out.
        Assert.Equal(Directions.None, sm.GetWantedFadeDirection(SoundList.MenuMusic));
    }

    [Fact]
    public void PlayAndStopCancelAFadeAndANewerFadeActsAlone()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SoundManager sm = Build(out AudioSource music, out AudioSource splash);

        // Play during a fade out: the new volume stays.
        sm.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        sm.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);
        host.RunFor(0.5f);
        // Playing again in mid-fade must cancel the fade as well as set the volume.
        sm.PlaySound(SoundList.MenuMusic, 1f, 0.9f, true);
        Assert.Equal(Directions.None, sm.GetWantedFadeDirection(SoundList.MenuMusic));
        // Four seconds is longer than a whole fade out, so a fade still running would have lowered
        // the volume or stopped the source by now.
        host.RunFor(4f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.9f, music.Volume);

        // Fading out a sound that is not playing does nothing.
        sm.FadeOutAudio(SoundList.WaterSplash, stopWhenDone: false);
        Assert.Equal(Directions.None, sm.GetWantedFadeDirection(SoundList.WaterSplash));
        Assert.False(splash.IsPlaying);

        // A second fade the same way replaces the first rather than doubling its speed.
        sm.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: false);
        sm.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: false);
        host.RunFor(1f);
        Assert.InRange(music.Volume, 0.5f, 0.6f); // both together would be near 0.24
    }

    [Fact]
    public void FadesRunInRealTimeWhileThePauseHoldsThePitchAtZero()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SoundManager sm = Build(out AudioSource music, out _);
        sm.PlaySound(SoundList.MenuMusic, 1f, 1f, true);
        Clock.TimeScale = 0f;
        sm.FadeOutAudio(SoundList.MenuMusic, stopWhenDone: true);

        // From full volume the fade ends between 3.1 and 3.5 seconds of real time. With the time
        // scale at 0 it would never end if it counted game time.
        host.RunFor(3.1f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, AudioMixer.Main.Pitch);
        host.RunFor(0.4f);
        Assert.False(music.IsPlaying);

        Clock.TimeScale = 0.5f;
        host.RunFrame();
        // The mixer's pitch follows the time scale, so slow motion at 0.5 plays at half pitch.
        Assert.Equal(0.5f, AudioMixer.Main.Pitch);
    }

    [Fact]
    public void ADelayedPlayWaitsInGameTimeAndAStopCancelsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SoundManager sm = Build(out AudioSource music, out AudioSource splash);

        // The wait is 2 s of game time: 1 s runs, the 5 s of pause do not count, 0.85 s more makes
        // 1.85 and the sound is still silent, and another 0.3 s passes the mark.
        sm.PlaySoundDelayed(SoundList.MenuMusic, 1f, 0.7f, true, 2f);
        host.RunFor(1f);
        Clock.TimeScale = 0f;
        host.RunFor(5f);
        Assert.False(music.IsPlaying);
        Clock.TimeScale = 1f;
        host.RunFor(0.85f);
        Assert.False(music.IsPlaying);
        host.RunFor(0.3f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.7f, music.Volume);

        sm.PlaySoundDelayed(SoundList.WaterSplash, 1f, 1f, false, 1f);
        host.RunFor(0.5f);
        // Stops the sound halfway through its one-second wait; the further second would have let
        // the play happen.
        sm.StopSound(SoundList.WaterSplash);
        host.RunFor(1f);
        Assert.False(splash.IsPlaying);

        // A source outside the table: disabling it during the wait cancels the play.
        var own = new GameObject("Vehicle source").AddComponent<AudioSource>(s => s.Clip = music.Clip);
        own.Enabled = false;
        sm.PlaySoundDelayed(own, 1f, 1f, false, 0.5f);
        // The source is enabled by the call itself, before the wait is over.
        Assert.True(own.Enabled);
        sm.StopSound(own, 1f, 1f, false);
        host.RunFor(1f);
        Assert.False(own.IsPlaying);
        // The earlier cancel applies only to the play that was waiting: a new delayed play on the
        // same source goes through.
        sm.PlaySoundDelayed(own, 1f, 1f, false, 0.5f);
        host.RunFor(0.7f);
        Assert.True(own.IsPlaying);
    }

    [Fact]
    public void TheNewestManagerWinsAndDrivesTheMasterVolume()
    {
        using var host = new HeadlessHost();
        SoundManager first = Build(out _, out _);
        Assert.Same(first, Instance);
        SoundManager second = Build(out _, out _);
        // The first manager still exists, yet Instance moves to the one created last.
        Assert.Same(second, Instance);

        second.TempMuteSound();
        // Muting sets the mixer to -80 dB and unmuting brings it back to 0 dB, which is full
        // volume here.
        Assert.Equal(-80f, AudioMixer.Main.VolumeDb);
        second.TempUnmuteSound();
        Assert.Equal(0f, AudioMixer.Main.VolumeDb);

        SaveDataManager save = new GameObject("Save").AddComponent<SaveDataManager>();
        save.PlayerSettings.SoundEnabled = false;
        // UpdateSettings takes the sound setting from the save manager and applies it to the same
        // master volume that the temporary mute uses.
        second.UpdateSettings();
        Assert.Equal(-80f, AudioMixer.Main.VolumeDb);
        save.PlayerSettings.SoundEnabled = true;
        second.UpdateSettings();
        Assert.Equal(0f, AudioMixer.Main.VolumeDb);
    }
}
