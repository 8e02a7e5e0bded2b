using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Audio;

/// <summary>
/// Plays a clip from its scene object: volume, pitch, loop, pause, a playback position, and a
/// 3D position heard through the <see cref="AudioListener"/> (blended in by
/// <see cref="SpatialBlend"/>). A clip that does not loop stops by itself after its length at
/// its rate. Disabling the component or its object stops it; a disabled source cannot play.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Most one-shots a source holds at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public const float MaxPitch = 4f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _pan;
    private AudioVoice? _voice;
    private AudioVoice? _oneShots;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate factor, 0..4; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = Math.Clamp(value, 0f, MaxPitch); }
    }

    /// <summary>Starts over at the end instead of stopping; may change while playing.</summary>
    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays whenever the component becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat (2D); 1 is fully positional: attenuated and panned from the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { if (float.IsFinite(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Distance within which a 3D source is heard at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { if (float.IsFinite(value)) _minDistance = MathF.Max(0f, value); }
    }

    /// <summary>Distance where attenuation ends (silence for <see cref="AudioRolloffMode.Linear"/>).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (float.IsFinite(value)) _maxDistance = MathF.Max(0f, value); }
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Stereo position of the flat part of the sound, -1 left .. 1 right.</summary>
    public float PanStereo
    {
        get => _pan;
        set { if (float.IsFinite(value)) _pan = Math.Clamp(value, -1f, 1f); }
    }

    /// <summary>The mixer this source plays through; null means <see cref="AudioMixer.Main"/>.</summary>
    public AudioMixer? OutputMixer { get; set; }

    /// <summary>The clip or a one-shot is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { Paused: false }) return true;
            for (AudioVoice? o = _oneShots; o is not null; o = o.NextOneShot)
                if (!o.Paused) return true;
            return false;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool IsPaused => _voice is { Paused: true } || _oneShots is { Paused: true };

    /// <summary>Position in the clip in seconds; 0 when stopped. Setting it seeks a playing or paused clip.</summary>
    public float Time
    {
        get => _voice is null ? 0f : (float)(_voice.Position / _voice.Clip!.Frequency);
        set
        {
            if (_voice is null || !float.IsFinite(value)) return;
            SeekSamples(value * (double)_voice.Clip!.Frequency);
        }
    }

    /// <summary>Position in the clip in samples; 0 when stopped.</summary>
    public int TimeSamples
    {
        get => _voice is null ? 0 : (int)_voice.Position;
        set
        {
            if (_voice is null) return;
            SeekSamples(value);
        }
    }

    /// <summary>The loudness this frame after mixer, listener and distance (of the clip, or the loudest one-shot).</summary>
    public float EffectiveVolume
    {
        get
        {
            float g = _voice?.Gain ?? 0f;
            for (AudioVoice? o = _oneShots; o is not null; o = o.NextOneShot) g = MathF.Max(g, o.Gain);
            return g;
        }
    }

    /// <summary>Plays the clip from the start (also when paused or already playing).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        StopMain();
        if (_clip is null) return;
        _voice = AudioSystem.Acquire(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        int count = 0;
        AudioVoice? oldest = null;
        for (AudioVoice? o = _oneShots; o is not null; o = o.NextOneShot)
        {
            count++;
            oldest = o;
        }
        if (count >= MaxOneShots && oldest is not null) RemoveOneShot(oldest);
        AudioVoice v = AudioSystem.Acquire(this, clip, oneShot: true, MathF.Max(0f, volumeScale));
        v.NextOneShot = _oneShots;
        _oneShots = v;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        while (_oneShots is not null) RemoveOneShot(_oneShots);
    }

    /// <summary>Holds the clip and one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Resumes a paused source where it stopped.</summary>
    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (_voice is not null) _voice.Paused = paused;
        for (AudioVoice? o = _oneShots; o is not null; o = o.NextOneShot) o.Paused = paused;
    }

    private bool CanPlay()
    {
        if (IsDestroyed) return false;
        if (IsActiveAndEnabled) return true;
        Log.Warning("Cannot play a disabled audio source.", this);
        return false;
    }

    private void SeekSamples(double samples)
    {
        AudioVoice v = _voice!;
        int n = v.Clip!.SampleCount;
        if (n == 0) return;
        AudioSystem.Seek(v, Math.Clamp(samples, 0, n - 1));
    }

    private void StopMain()
    {
        if (_voice is null) return;
        AudioSystem.Release(_voice);
        _voice = null;
    }

    private void RemoveOneShot(AudioVoice v)
    {
        if (_oneShots == v) _oneShots = v.NextOneShot;
        else
        {
            for (AudioVoice? o = _oneShots; o is not null; o = o.NextOneShot)
            {
                if (o.NextOneShot != v) continue;
                o.NextOneShot = v.NextOneShot;
                break;
            }
        }
        AudioSystem.Release(v);
    }

    /// <summary>The engine reached the end of a voice that does not loop.</summary>
    internal void OnVoiceEnded(AudioVoice v)
    {
        if (v == _voice) StopMain();
        else if (v.IsOneShot) RemoveOneShot(v);
        else AudioSystem.Release(v);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnInstantiated()
    {
        // The copy shares nothing that is playing with its template.
        _voice = null;
        _oneShots = null;
    }
}
