using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.Audio;

/// <summary>
/// Keeps every playing voice's position and mix in the engine, so playback behaves the same with
/// or without a sound device. Positions advance in real (unscaled) time at each voice's rate;
/// the game follows its time scale through the mixer's pitch. Registered on first use.
/// </summary>
internal sealed class AudioSystem : IEngineSystem
{
    private static AudioSystem? s_instance;
    private static readonly List<AudioVoice> s_slots = new(64);
    private static readonly Stack<AudioVoice> s_free = new(64);
    private static int s_serial;

    internal static readonly AudioMixer MainMixer = new("Master");
    internal static float ListenerVolume = 1f;
    internal static readonly List<AudioListener> Listeners = new();

    /// <summary>Voices playing or paused, in no particular order.</summary>
    internal static readonly List<AudioVoice> Active = new(64);

    static AudioSystem() => EngineRuntime.AddResetHook(ResetState);

    /// <summary>After the game's updates, before output backends.</summary>
    public int Order => 900;

    /// <summary>Pooled voice objects so far; slots are 0 .. count-1.</summary>
    internal static int SlotCount => s_slots.Count;

    internal static void Ensure()
    {
        if (s_instance is not null) return;
        s_instance = new AudioSystem();
        EngineLoop.AddSystem(s_instance);
    }

    internal static void AddListener(AudioListener l)
    {
        Ensure();
        if (!Listeners.Contains(l)) Listeners.Add(l);
    }

    internal static AudioVoice Acquire(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Ensure();
        AudioVoice v = s_free.Count > 0 ? s_free.Pop() : NewVoice();
        v.Source = source;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.Paused = false;
        v.JustStarted = true;
        v.Serial = ++s_serial;
        v.NextOneShot = null;
        v.ActiveIndex = Active.Count;
        Active.Add(v);
        Mix(v, source, CurrentEars(out Vector3 p, out Vector3 r), p, r);
        return v;
    }

    private static AudioVoice NewVoice()
    {
        var v = new AudioVoice(s_slots.Count);
        s_slots.Add(v);
        return v;
    }

    /// <summary>Frees a voice; a voice that is already free (or from before a reset) is left alone.</summary>
    internal static void Release(AudioVoice v)
    {
        int i = v.ActiveIndex;
        if (i < 0 || i >= Active.Count || Active[i] != v) return;
        int last = Active.Count - 1;
        if (i != last)
        {
            AudioVoice moved = Active[last];
            Active[i] = moved;
            moved.ActiveIndex = i;
        }
        Active.RemoveAt(last);
        v.ActiveIndex = -1;
        v.Source = null;
        v.Clip = null;
        v.NextOneShot = null;
        s_free.Push(v);
    }

    internal static void Seek(AudioVoice v, double samplePosition)
    {
        v.Position = samplePosition;
        v.Serial = ++s_serial;
    }

    public void OnFrameEnd() => Advance(Clock.UnscaledDeltaTime);

    public void OnReset() => ResetState();

    /// <summary>Moves every voice on by <paramref name="dt"/> real seconds and refreshes its mix.</summary>
    internal static void Advance(float dt)
    {
        bool ears = CurrentEars(out Vector3 lp, out Vector3 lr);
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            AudioVoice v = Active[i];
            AudioSource s = v.Source!;
            Mix(v, s, ears, lp, lr);
            if (v.Paused) continue;
            if (v.JustStarted)
            {
                v.JustStarted = false;
                continue;
            }
            AudioClip clip = v.Clip!;
            v.Position += (double)dt * clip.Frequency * v.Rate;
            int n = clip.SampleCount;
            if (v.Position < n) continue;
            if (v.Looping && n > 0) v.Position %= n;
            else s.OnVoiceEnded(v);
        }
    }

    private static bool CurrentEars(out Vector3 position, out Vector3 right)
    {
        if (Listeners.Count == 0)
        {
            position = default;
            right = Vec3.Right;
            return false;
        }
        Transform t = Listeners[0].Transform;
        position = t.Position;
        right = t.Right;
        return true;
    }

    private static void Mix(AudioVoice v, AudioSource s, bool ears, Vector3 listenerPos, Vector3 listenerRight)
    {
        AudioMixer mixer = s.OutputMixer ?? MainMixer;
        float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * mixer.Gain * ListenerVolume;
        float pan = s.PanStereo;
        float blend = s.SpatialBlend;
        if (blend > 0f && ears)
        {
            Vector3 d = s.Transform.Position - listenerPos;
            float dist = d.Length();
            gain *= 1f + (Attenuation(s, dist) - 1f) * blend;
            float side = dist > 1e-4f ? Vector3.Dot(d, listenerRight) / dist : 0f;
            pan += (side - pan) * blend;
        }
        v.Gain = gain;
        v.Pan = pan;
        v.Rate = s.Pitch * mixer.Pitch;
    }

    internal static float Attenuation(AudioSource s, float distance)
    {
        float min = s.MinDistance, max = s.MaxDistance;
        if (distance <= min) return 1f;
        if (s.RolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : MathX.Clamp01((max - distance) / (max - min));
        return MathF.Min(1f, min / MathF.Min(distance, MathF.Max(max, min)));
    }

    private static void ResetState()
    {
        s_instance = null;
        foreach (AudioVoice v in Active)
        {
            v.ActiveIndex = -1;
            v.Source = null;
            v.Clip = null;
            v.NextOneShot = null;
        }
        Active.Clear();
        // New voice objects after a reset: references held by old sources can never match again.
        s_slots.Clear();
        s_free.Clear();
        Listeners.Clear();
        ListenerVolume = 1f;
        MainMixer.VolumeDb = 0f;
        MainMixer.Pitch = 1f;
    }
}
