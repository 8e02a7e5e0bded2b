using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Sound;

/// <summary>
/// Plays the game's non-vehicle sounds from a fixed table of sources, with delayed play and
/// volume fades, and keeps the mixer's pitch on the game's time scale so pausing silences
/// everything and slow motion lowers it. Unlike the other managers, the newest one wins.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>The sounds of the table; the value is the index of the sound's source in <see cref="SourceList"/>.</summary>
    public enum SoundList
    {
        WaterSplash = 0,
        SirenStinger = 1,
        SirenWail = 2,
        SirenYelp = 3,
        NotificationBeep = 4,
        MenuMusic = 5,
        EnterVehicle = 6,
        ExitVehicle = 7,
        Radio_AcceptJob1 = 8,
        Radio_AcceptJob2 = 9,
        Radio_OnScene1 = 10,
        Radio_OnScene2 = 11,
        Radio_PromptJob1 = 12,
        Radio_PromptJob2 = 13,
        Radio_PromptJob3 = 14,
        Radio_PromptJob4 = 15,
        Radio_Random1 = 16,
        Radio_Random2 = 17,
    }

    /// <summary>The fade in charge of a source.</summary>
    public enum Directions
    {
        In = 0,
        Out = 1,
        None = 2,
    }

    public const float MutedDb = -80f;
    public const float AudibleDb = 0f;

    public static SoundManager? Instance { get; private set; }

    /// <summary>The mixer whose "MasterVolume" and "MasterPitch" this manager drives.</summary>
    public AudioMixer? MainAudioMixer;

    /// <summary>The sound sources by <see cref="SoundList"/> value; an entry may be empty.</summary>
    public AudioSource?[] SourceList = Array.Empty<AudioSource?>();

    /// <summary>Per source: a delayed play by index is still wanted.</summary>
    public bool[] WantSoundPlayed = Array.Empty<bool>();

    /// <summary>Per source: the fade currently in charge of it.</summary>
    public Directions[] WantedFadeDirection = Array.Empty<Directions>();

    // Per source: bumped by every new fade and every play or stop, so only the newest fade acts.
    private int[] _fadeTicket = Array.Empty<int>();

    protected override void Awake()
    {
        Instance = this;
        int n = SourceList.Length;
        WantSoundPlayed = new bool[n];
        WantedFadeDirection = new Directions[n];
        Array.Fill(WantedFadeDirection, Directions.None);
        _fadeTicket = new int[n];
    }

    // The saved sound setting applies from the start.
    protected override void Start() => UpdateSettings();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        MainAudioMixer?.SetFloat(AudioMixer.MasterPitchParameter, Clock.TimeScale);
    }

    // ---- master volume -------------------------------------------------------------------

    public void TempMuteSound() => MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, MutedDb);

    public void TempUnmuteSound() => MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, AudibleDb);

    /// <summary>Applies the saved sound setting to the master volume; without save data it is left as it is.</summary>
    public void UpdateSettings()
    {
        if (SaveDataManager.Instance is not { } save) return;
        MainAudioMixer?.SetFloat(AudioMixer.MasterVolumeParameter, save.PlayerSettings.SoundEnabled ? AudibleDb : MutedDb);
    }


    // ---- sounds of the table -------------------------------------------------------------

    /// <summary>The source of <paramref name="sound"/>, or null when the table has none for it.</summary>
    public AudioSource? GetSource(SoundList sound)
    {
        int i = (int)sound;
        // The per-source tables are sized when the manager is created.
        if ((uint)i >= (uint)SourceList.Length || (uint)i >= (uint)WantSoundPlayed.Length) return null;
        AudioSource? s = SourceList[i];
        return IsNullOrDestroyed(s) ? null : s;
    }

    /// <summary>Cancels any fade of the sound, sets loop, pitch and volume, and plays it from the start.</summary>
    public void PlaySound(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        CancelFade((int)requestedSound);
        s.Loop = loop;
        s.Pitch = pitch;
        s.Volume = volume;
        s.Play();
    }

    public void PlaySound(SoundList requestedSound, Vector3 position, float pitch, float volume, bool loop)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        s.Transform.Position = position;
        PlaySound(requestedSound, pitch, volume, loop);
    }

    /// <summary>Stops the sound, cancelling its fade and any delayed play still waiting.</summary>
    public void StopSound(SoundList requestedSound)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        CancelFade((int)requestedSound);
        s.Stop();
        WantSoundPlayed[(int)requestedSound] = false;
    }

    public void PauseSound(SoundList requestedSound) => GetSource(requestedSound)?.Pause();

    public void UnPauseSound(SoundList requestedSound) => GetSource(requestedSound)?.UnPause();

    /// <summary>Sets pitch and volume, keeping the loop setting; does not restart the sound.</summary>
    public void AdjustSound(SoundList requestedSound, float pitch, float volume)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        s.Pitch = pitch;
        s.Volume = volume;
    }

    public void AdjustSound(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        s.Pitch = pitch;
        s.Volume = volume;
        s.Loop = loop;
    }

    public Directions GetWantedFadeDirection(SoundList requestedSound)
    {
        int i = (int)requestedSound;
        return (uint)i < (uint)WantedFadeDirection.Length ? WantedFadeDirection[i] : Directions.None;
    }

    private void CancelFade(int i)
    {
        WantedFadeDirection[i] = Directions.None;
        _fadeTicket[i]++;
    }

    // ---- sources given directly ----------------------------------------------------------

    /// <summary>Plays a source outside the table (a vehicle's own), enabling it first.</summary>
    public void PlaySound(AudioSource? sound, float pitch, float volume, bool loop)
    {
        if (IsNullOrDestroyed(sound)) return;
        sound!.Enabled = true;
        sound.Loop = loop;
        sound.Pitch = pitch;
        sound.Volume = volume;
        sound.Play();
    }

    /// <summary>Stops a source outside the table and disables it, which also cancels its delayed play.</summary>
    public void StopSound(AudioSource? sound, float pitch, float volume, bool loop)
    {
        if (IsNullOrDestroyed(sound)) return;
        sound!.Stop();
        sound.Enabled = false;
    }
}
