/*
 * Checks when a source plays, stops and moves its position, using silent clips of known length.
 * NewSource builds the speaker, the headless host advances time in fixed frames, and
 * SecondsUntilStopped counts frames until playback ends. Expected times are ranges where a stop or
 * position can only fall on a frame, and exact where nothing may move.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const int Rate = 1000;

    /// <summary>
    /// At 1000 samples a second, Clip(0.5f) holds 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * Rate)], Rate);

    private static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var go = new GameObject("speaker");
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>Seconds of frames until the source stops, or -1 if it is still playing after 10 s.</summary>
    private static float SecondsUntilStopped(HeadlessHost host, AudioSource s)
    {
        for (int f = 1; f <= 600; f++)
        {
            host.RunFrame();
            // Time counts from this call, not from Play, so a source already under way yields its
            // remaining time.
            if (!s.IsPlaying) return f * host.FrameTime;
        }
        return -1f;
    }

    /// <summary>
    /// Duration is length over the product of both pitches: 1 / (0.5 * 0.5) = 4 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(0.5f, 0.5f, 4f)]
    public void ClipStopsAfterItsLengthAtSourceAndMixerPitch(float pitch, float masterPitch, float expectedSeconds)
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(1f));
        s.Pitch = pitch;
        Assert.True(AudioMixer.Main.SetFloat("MasterPitch", masterPitch));
        s.Play();
        Assert.True(s.IsPlaying);

        float stoppedAfter = SecondsUntilStopped(host, s);

        // A stop shows only at a frame's end, so up to two frames late is allowed but practically
        // nothing early.
        Assert.InRange(stoppedAfter, expectedSeconds - 0.001f, expectedSeconds + 2f * host.FrameTime);
        // Reaching the end rewinds the position to the start.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void OneShotsStopAfterTheirOwnLengthAndDoNotDisturbTheClip()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(3f), loop: true);
        AudioSource shots = NewSource(Clip(1f));
        // The two overlap: at 0.75 s only the longer still sounds, and at 1.25 s both are over
        // while the looping source plays on.
        shots.PlayOneShot(Clip(0.5f));
        shots.PlayOneShot(Clip(1f), 0.5f);
        s.Play();

        host.RunFor(0.75f);
        Assert.True(shots.IsPlaying);
        Assert.Equal(0f, shots.Time); // one-shots are not the source's own clip
        host.RunFor(0.5f);
        Assert.False(shots.IsPlaying);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseResumesFromIt()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(2f));
        s.Play();
        host.RunFor(0.5f);
        float at = s.Time;
        Assert.InRange(at, 0.45f, 0.55f);

        s.Pause();
        // The pause outlasts the whole 2 s clip, so a position that crept on would show.
        host.RunFor(3f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(at, s.Time);

        s.UnPause();
        Assert.True(s.IsPlaying);
        host.RunFor(0.5f);
        Assert.InRange(s.Time, at + 0.45f, at + 0.55f);
        // After the resume and another 0.5 s, 2 - at - 0.5 is left, about one second.
        Assert.InRange(SecondsUntilStopped(host, s), 2f - at - 0.5f - 0.05f, 2f - at - 0.5f + 0.05f);
    }

    [Fact]
    public void MasterPitchZeroHoldsPlaybackAndTimeScaleDoesNotMoveItByItself()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(1f));
        s.Play();
        host.RunFor(0.25f);
        float at = s.Time;

        AudioMixer.Main.Pitch = 0f;
        host.RunFor(2f);
        // Unlike Pause, pitch 0 leaves the source counted as playing while its position stands
        // still.
        Assert.True(s.IsPlaying);
        Assert.Equal(at, s.Time);

        // Audio runs in real time; only the mixer's pitch follows the game's time scale.
        AudioMixer.Main.Pitch = 1f;
        Emberline.Engine.Time.Clock.TimeScale = 0f;
        host.RunFor(0.25f);
        Assert.InRange(s.Time, at + 0.2f, at + 0.3f);
    }

    [Fact]
    public void LoopingClipWrapsAndSeekAndPlayRestart()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(1f), loop: true);
        s.Play();
        host.RunFor(2.5f);
        Assert.True(s.IsPlaying);
        // 2.5 s through a 1 s clip is two full rounds and a half.
        Assert.InRange(s.Time, 0.45f, 0.55f);

        s.Time = 0.9f;
        Assert.Equal(0.9f, s.Time, 3);
        // Loop is turned off in mid-play and must take effect at the coming end, 0.1 s after the
        // seek.
        s.Loop = false;
        Assert.InRange(SecondsUntilStopped(host, s), 0.05f, 0.15f);

        s.Play();
        host.RunFor(0.3f);
        // Play on a source already playing starts again at 0 at once, with no frame in between.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void DisabledSourcesCannotPlayAndDisablingStops()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(1f), loop: true);
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);

        s.Enabled = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Activating the object again does not resume what deactivating stopped, as PlayOnAwake is
        // not set yet.
        s.GameObject.SetActive(true);
        Assert.False(s.IsPlaying);

        // With PlayOnAwake set, enabling starts playback without a call to Play.
        s.PlayOnAwake = true;
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);

        // Assigning another clip stops the one playing.
        s.Clip = Clip(2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void CopyOfAPlayingSourceIsNotPlayingAndStoppingOneLeavesTheOther()
    {
        using var host = new HeadlessHost();
        AudioSource s = NewSource(Clip(1f), loop: true);
        s.Play();
        // The copy shares the clip object but not the playback state.
        GameObject copy = GameObject.Instantiate(s.GameObject);
        AudioSource c = copy.GetComponent<AudioSource>()!;
        Assert.False(c.IsPlaying);
        Assert.Same(s.Clip, c.Clip);

        c.Play();
        // Stopping the copy must end only its own playback; the frames that follow give a mix-up
        // between the two time to show.
        c.Stop();
        host.RunFrames(3);
        Assert.True(s.IsPlaying);
        Assert.False(c.IsPlaying);
    }
}
