using System.Collections;
using Emberline.Engine.Audio;
using Emberline.Engine.Time;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Sound;

public sealed partial class SoundManager
{
    /// <summary>Volume change per real second while fading.</summary>
    public const float FadeRate = 0.3f;

    // ---- delayed play --------------------------------------------------------------------

    /// <summary>Plays the sound after <paramref name="delay"/> seconds of game time, unless it is stopped first.</summary>
    public void PlaySoundDelayed(SoundList requestedSound, float pitch, float volume, bool loop, float delay)
    {
        if (GetSource(requestedSound) is null) return;
        WantSoundPlayed[(int)requestedSound] = true;
        StartCoroutine(DelayedPlay(requestedSound, pitch, volume, loop, delay));
    }

    private IEnumerator DelayedPlay(SoundList sound, float pitch, float volume, bool loop, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (WantSoundPlayed[(int)sound]) PlaySound(sound, pitch, volume, loop);
    }

    /// <summary>Enables a source outside the table and plays it after <paramref name="delay"/> seconds of game time, unless it is disabled first.</summary>
    public void PlaySoundDelayed(AudioSource? sound, float pitch, float volume, bool loop, float delay)
    {
        if (IsNullOrDestroyed(sound)) return;
        sound!.Enabled = true;
        StartCoroutine(DelayedPlay(sound, pitch, volume, loop, delay));
    }

    private static IEnumerator DelayedPlay(AudioSource sound, float pitch, float volume, bool loop, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (sound.IsDestroyed || !sound.Enabled) yield break;
        sound.Loop = loop;
        sound.Pitch = pitch;
        sound.Volume = volume;
        sound.Play();
    }

    // ---- fades ---------------------------------------------------------------------------

    /// <summary>Starts the sound at volume 0 if it is not playing, then fades it up to full volume.</summary>
    public void FadeInAudio(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null) return;
        // The fade always rises to full volume; the requested volume is not used.
        if (!s.IsPlaying) PlaySound(requestedSound, pitch, 0f, loop);
        FadeAudio(requestedSound, fadeOut: false, stopWhenDone: false);
    }

    /// <summary>Fades a playing sound to silence, stopping it at the end when asked.</summary>
    public void FadeOutAudio(SoundList requestedSound, bool stopWhenDone)
    {
        AudioSource? s = GetSource(requestedSound);
        if (s is null || !s.IsPlaying) return;
        FadeAudio(requestedSound, fadeOut: true, stopWhenDone);
    }

    private void FadeAudio(SoundList sound, bool fadeOut, bool stopWhenDone)
    {
        int i = (int)sound;
        Directions direction = fadeOut ? Directions.Out : Directions.In;
        WantedFadeDirection[i] = direction;
        int ticket = ++_fadeTicket[i];
        StartCoroutine(Fade(sound, direction, ticket, stopWhenDone));
    }

    private bool InCharge(int i, Directions direction, int ticket)
        => WantedFadeDirection[i] == direction && _fadeTicket[i] == ticket;

    private IEnumerator Fade(SoundList sound, Directions direction, int ticket, bool stopWhenDone)
    {
        int i = (int)sound;
        AudioSource? s = GetSource(sound);
        if (s is null) yield break;
        float target = direction == Directions.Out ? 0f : 1f;
        float volume = s.Volume;
        // Real time, so fades also finish while the game is paused.
        while (volume != target && InCharge(i, direction, ticket) && !s.IsDestroyed)
        {
            float step = FadeRate * Clock.UnscaledDeltaTime;
            volume = Math.Clamp(direction == Directions.Out ? volume - step : volume + step, 0f, 1f);
            AdjustSound(sound, 1f, volume);
            yield return null;
        }
        if (!InCharge(i, direction, ticket)) yield break;
        if (stopWhenDone) StopSound(sound);
        WantedFadeDirection[i] = Directions.None;
    }
}
