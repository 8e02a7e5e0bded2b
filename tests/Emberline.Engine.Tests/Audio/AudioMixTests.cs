/*
 * Checks the volume and pan the engine works out for a source from distance, spatial blend, mixer,
 * listener volume and mute. Speaker and Ears build the scene, and a frame is run before each
 * reading so that the mix is worked out anew. Mixer and listener volume are static, so the last
 * test checks that a new host starts from their defaults.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Audio;

public sealed class AudioMixTests
{
    private static AudioSource Speaker(Vector3 at, float blend = 1f)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = at;
        AudioSource s = go.AddComponent<AudioSource>();
        // One second of silence, looped so that the source keeps playing; the tests read computed
        // gains, not the signal.
        s.Clip = new AudioClip("hum", new float[1000], 1000);
        s.Loop = true;
        s.SpatialBlend = blend;
        s.Play();
        return s;
    }

    private static AudioListener Ears(Vector3 at)
    {
        var go = new GameObject("ears");
        go.Transform.Position = at;
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Logarithmic gain is minimum over distance: 1/10 = 0.1, full inside the minimum, and 1/100 =
    /// 0.01 from 100 on. Linear runs from 1 to 100: (100 - 50.5) / 99 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.01f)] // held from the maximum distance on
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 150f, 0f)]
    public void ThreeDimensionalSourcesFadeWithDistanceFromTheListener(AudioRolloffMode mode, float distance, float expected)
    {
        using var host = new HeadlessHost();
        Ears(new Vector3(5, 0, 5));
        // The listener is off the origin, so a gain taken from world position alone would fail.
        AudioSource s = Speaker(new Vector3(5, 0, 5 + distance));
        s.RolloffMode = mode;
        s.MinDistance = 1f;
        s.MaxDistance = 100f;
        host.RunFrame();
        Assert.Equal(expected, s.EffectiveVolume, 3);
    }

    [Fact]
    public void SpatialBlendMixesFlatAndPositionalAndPansToTheSide()
    {
        using var host = new HeadlessHost();
        AudioListener ears = Ears(Vector3.Zero);
        AudioSource right = Speaker(new Vector3(10, 0, 0), blend: 0.5f);
        AudioSource flat = Speaker(new Vector3(-1000, 0, 0), blend: 0f);
        host.RunFrame();
        // Half flat and half positional: 0.5 * 1 + 0.5 * 0.1 = 0.55 at distance 10. The blend
        // halves the pan in the same way, from 1 to 0.5.
        Assert.Equal(0.55f, right.EffectiveVolume, 3);
        Assert.Equal(1f, flat.EffectiveVolume, 3);
        Assert.Equal(0.5f, AudioSystem.Active.First(v => v.Source == right).Pan, 3);

        // Turning the listener round puts the speaker on its left.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.RunFrame();
        Assert.Equal(-0.5f, AudioSystem.Active.First(v => v.Source == right).Pan, 3);
    }

    [Fact]
    public void MasterVolumeListenerVolumeAndMuteScaleEverySource()
    {
        using var host = new HeadlessHost();
        AudioSource s = Speaker(Vector3.Zero, blend: 0f);
        s.Volume = 0.8f;
        host.RunFrame();
        Assert.Equal(0.8f, s.EffectiveVolume, 4);

        // -6.0206 dB is a factor of 0.5, so the result is 0.8 * 0.5 * 0.5 = 0.2.
        Assert.True(AudioMixer.Main.SetFloat("MasterVolume", -6.0206f));
        AudioListener.Volume = 0.5f;
        host.RunFrame();
        Assert.Equal(0.2f, s.EffectiveVolume, 3);

        AudioMixer.Main.SetFloat("MasterVolume", -80f);
        host.RunFrame();
        // By the decibel formula -80 dB would still leave 0.0001; the exact zero demands that the
        // floor counts as silence.
        Assert.Equal(0f, s.EffectiveVolume);
        Assert.True(s.IsPlaying); // silenced, not stopped

        // Back to 0 dB, so that the next zero can only come from Mute.
        AudioMixer.Main.SetFloat("MasterVolume", 0f);
        s.Mute = true;
        host.RunFrame();
        Assert.Equal(0f, s.EffectiveVolume);
    }

    [Fact]
    public void MixerExposesOnlyItsTwoParametersAndClampsThem()
    {
        using var host = new HeadlessHost();
        AudioMixer m = AudioMixer.Main;
        Assert.False(m.SetFloat("MusicVolume", -10f));
        Assert.False(m.GetFloat("MusicVolume", out _));
        // NaN is refused even for a known name, whereas numbers out of range are accepted and
        // clamped.
        Assert.False(m.SetFloat("MasterVolume", float.NaN));

        m.SetFloat("MasterVolume", -200f);
        Assert.True(m.GetFloat("MasterVolume", out float db));
        Assert.Equal(-80f, db);
        Assert.Equal(0f, m.Gain);
        m.SetFloat("MasterPitch", -1f);
        Assert.Equal(0f, m.Pitch);

        // Clearing returns a parameter to its default, 0 dB or pitch 1, rather than leaving the
        // clamped value.
        Assert.True(m.ClearFloat("MasterVolume"));
        Assert.True(m.ClearFloat("MasterPitch"));
        Assert.Equal((0f, 1f, 1f), (m.VolumeDb, m.Pitch, m.Gain));
    }

    [Fact]
    public void ResettingTheEngineRestoresTheMixerAndListenerVolume()
    {
        // The first host is disposed before the second is made, leaving a silent mixer and a
        // playing speaker that must not carry over.
        using (new HeadlessHost())
        {
            AudioMixer.Main.SetFloat("MasterVolume", -80f);
            AudioMixer.Main.SetFloat("MasterPitch", 0f);
            AudioListener.Volume = 0f;
            Speaker(Vector3.Zero);
        }
        using var host = new HeadlessHost();
        Assert.Equal((0f, 1f, 1f), (AudioMixer.Main.VolumeDb, AudioMixer.Main.Pitch, AudioListener.Volume));
        Assert.Empty(AudioSystem.Active);
        AudioSource s = Speaker(Vector3.Zero);
        host.RunFrames(2);
        // A leftover pitch of 0 would hold Time at 0, so movement proves the reset reaches
        // playback.
        Assert.True(s.Time > 0f);
    }
}
