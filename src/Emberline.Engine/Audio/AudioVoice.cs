namespace Emberline.Engine.Audio;

/// <summary>
/// One sound being played: a source's clip, or one of its one-shots. The engine keeps the
/// position and the mix values; an output backend reads them to make the sound heard.
/// Voices are pooled; <see cref="Slot"/> is stable for a voice object's life.
/// </summary>
internal sealed class AudioVoice
{
    internal AudioVoice(int slot) => Slot = slot;

    public int Slot { get; }

    public AudioSource? Source;
    public AudioClip? Clip;
    public bool IsOneShot;
    public float VolumeScale = 1f;

    /// <summary>Read position in samples of the clip.</summary>
    public double Position;

    public bool Paused;

    /// <summary>Started this frame: its first frame of output has not gone by yet.</summary>
    public bool JustStarted;

    /// <summary>Changes on every start or seek, so a backend knows to jump to <see cref="Position"/>.</summary>
    public int Serial;

    /// <summary>Index in the active list, -1 when free.</summary>
    public int ActiveIndex = -1;

    /// <summary>Next one-shot of the same source.</summary>
    public AudioVoice? NextOneShot;

    /// <summary>Loudness after volume, mute, mixer, listener volume and distance.</summary>
    public float Gain;

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan;

    /// <summary>Playback rate: the source's pitch times its mixer's.</summary>
    public float Rate = 1f;

    public bool Looping => !IsOneShot && Source is { Loop: true };
}
