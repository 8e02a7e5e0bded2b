using Emberline.Engine.Audio;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Raylib_cs;

namespace Emberline.Desktop.Audio;

/// <summary>
/// Makes the engine's voices heard: each playing voice gets a raylib audio stream fed from its
/// clip, with the engine's gain (volume, mixer, listener volume, distance), pan and rate (pitch
/// times the mixer's pitch). The engine keeps the authoritative position; a stream jumps to it
/// whenever the voice is started or sought. The device opens on the first sound; without one
/// everything goes on silently after a single log line.
/// </summary>
internal sealed class RaylibAudioOutput : IEngineSystem
{
    /// <summary>Frames per stream sub-buffer; two are queued, so this is also the latency.</summary>
    private const int BufferFrames = 2048;

    /// <summary>Most voices heard at once; further ones play on silently in the engine.</summary>
    private const int MaxStreams = 32;

    private const float MinRate = 0.01f;
    private const float MaxRate = 8f;

    private enum DeviceState { NotOpened, Ready, Unavailable }

    private sealed class Output
    {
        public AudioStream Stream;
        public bool HasStream;
        public int Serial;
        public AudioClip? Clip;
        public bool Looping;
        public double Cursor;
        public int SeenFrame;
        public bool Paused;
        public float Volume = -1f, Pan = -1f, Rate = -1f;
    }

    private struct Draining
    {
        public AudioStream Stream;
        public int FramesLeft;
        public int SampleRate;
    }

    private DeviceState _state = DeviceState.NotOpened;
    private Output[] _outputs = new Output[64];
    private readonly Stack<(int Rate, AudioStream Stream)> _idle = new(MaxStreams);
    private readonly List<Draining> _draining = new(MaxStreams);
    private readonly float[] _buffer = new float[BufferFrames];
    private int _streams;
    private int _frame;

    public int Order => 950;

    public void OnFrameEnd()
    {
        if (_state == DeviceState.Unavailable) return;
        List<AudioVoice> voices = AudioSystem.Active;
        if (_state == DeviceState.NotOpened)
        {
            if (voices.Count == 0) return;
            if (!Open()) return;
        }

        _frame++;
        for (int i = 0; i < voices.Count; i++) Mirror(voices[i]);

        // Voices the engine no longer has: cut a stopped one, let one that ran to its end drain.
        for (int slot = 0; slot < _outputs.Length; slot++)
        {
            Output? o = _outputs[slot];
            if (o is null || !o.HasStream || o.SeenFrame == _frame) continue;
            Detach(o, drain: RanOut(o));
        }
        FeedDraining();
    }

    /// <summary>Every sample of a clip that does not loop has been queued: the engine ended it, nobody stopped it.</summary>
    private static bool RanOut(Output o) => !o.Looping && !o.Paused && o.Clip is not null && o.Cursor >= o.Clip.SampleCount;

    private bool Open()
    {
        if (!SoundDeviceProbe.MayHaveOutput())
        {
            _state = DeviceState.Unavailable;
            Log.Info("No sound device: audio plays silently.");
            return false;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                _state = DeviceState.Unavailable;
                Log.Info("No sound device: audio plays silently.");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            Raylib.SetMasterVolume(1f);
            _state = DeviceState.Ready;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _state = DeviceState.Unavailable;
            Log.Info("No sound device (" + e.GetType().Name + "): audio plays silently.");
            return false;
        }
    }

    private void Mirror(AudioVoice v)
    {
        if (v.Slot >= _outputs.Length) Array.Resize(ref _outputs, Math.Max(v.Slot + 1, _outputs.Length * 2));
        Output o = _outputs[v.Slot] ??= new Output();
        o.SeenFrame = _frame;
        AudioClip clip = v.Clip!;

        bool start = !o.HasStream || o.Serial != v.Serial || !ReferenceEquals(o.Clip, clip);
        if (start)
        {
            // A new start or a seek: hand any previous sound on this slot over to drain or stop.
            if (o.HasStream) Detach(o, drain: RanOut(o));
            // Without a free stream the voice stays silent and tries again next frame.
            if (!AttachStream(o, clip.Frequency)) return;
            o.Serial = v.Serial;
            o.Clip = clip;
            o.Cursor = v.Position;
            o.Volume = o.Pan = o.Rate = -1f;
            o.Paused = false;
            clip.Load();
            o.Looping = v.Looping;
            Feed(o);
        }
        o.Looping = v.Looping;

        float volume = Math.Clamp(v.Gain, 0f, 1f);
        if (MathF.Abs(volume - o.Volume) > 1e-4f)
        {
            o.Volume = volume;
            Raylib.SetAudioStreamVolume(o.Stream, volume);
        }
        // raylib's pan is the left level: 1 is full left, 0 full right.
        float pan = 0.5f - 0.5f * Math.Clamp(v.Pan, -1f, 1f);
        if (MathF.Abs(pan - o.Pan) > 1e-3f)
        {
            o.Pan = pan;
            Raylib.SetAudioStreamPan(o.Stream, pan);
        }
        bool hold = v.Paused || v.Rate < MinRate;
        if (!hold)
        {
            float rate = Math.Clamp(v.Rate, MinRate, MaxRate);
            if (MathF.Abs(rate - o.Rate) > 1e-4f)
            {
                o.Rate = rate;
                Raylib.SetAudioStreamPitch(o.Stream, rate);
            }
        }
        if (start)
        {
            // Volume, pan and rate are in place before the first sample is heard.
            Raylib.PlayAudioStream(o.Stream);
            if (hold) Raylib.PauseAudioStream(o.Stream);
            o.Paused = hold;
        }
        else if (hold != o.Paused)
        {
            o.Paused = hold;
            if (hold) Raylib.PauseAudioStream(o.Stream);
            else Raylib.ResumeAudioStream(o.Stream);
        }
        if (!hold) Feed(o);
    }

    /// <summary>Refills whichever sub-buffers the stream has played.</summary>
    private void Feed(Output o)
    {
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(o.Stream); k++)
        {
            Fill(o);
            Submit(o.Stream);
        }
    }

    private void Fill(Output o)
    {
        ReadOnlySpan<float> data = o.Clip!.GetData();
        int n = data.Length;
        int pos = (int)o.Cursor;
        int written = 0;
        while (written < BufferFrames)
        {
            if (pos >= n)
            {
                if (!o.Looping || n == 0)
                {
                    Array.Clear(_buffer, written, BufferFrames - written);
                    break;
                }
                pos = 0;
            }
            int count = Math.Min(BufferFrames - written, n - pos);
            data.Slice(pos, count).CopyTo(_buffer.AsSpan(written, count));
            written += count;
            pos += count;
        }
        o.Cursor = o.Looping || pos < n ? pos : n;
    }

    private unsafe void Submit(AudioStream stream)
    {
        fixed (float* p = _buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    private bool AttachStream(Output o, int sampleRate)
    {
        if (!TryPopIdle(sampleRate, out AudioStream stream))
        {
            if (_streams >= MaxStreams) return false;
            stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream)) return false;
            _streams++;
        }
        o.Stream = stream;
        o.HasStream = true;
        return true;
    }

    private bool TryPopIdle(int sampleRate, out AudioStream found)
    {
        // The idle stack holds few entries; those of other rates go back in order.
        Span<(int, AudioStream)> keep = stackalloc (int, AudioStream)[MaxStreams];
        int kept = 0;
        found = default;
        bool ok = false;
        while (_idle.Count > 0)
        {
            (int rate, AudioStream s) = _idle.Pop();
            if (rate == sampleRate)
            {
                found = s;
                ok = true;
                break;
            }
            keep[kept++] = (rate, s);
        }
        while (kept > 0) _idle.Push(keep[--kept]);
        return ok;
    }

    private void Detach(Output o, bool drain)
    {
        if (drain)
        {
            // Up to two sub-buffers of the clip are still queued: play them out behind silence.
            _draining.Add(new Draining { Stream = o.Stream, FramesLeft = 2 * BufferFrames, SampleRate = (int)o.Stream.SampleRate });
        }
        else
        {
            Raylib.StopAudioStream(o.Stream);
            _idle.Push(((int)o.Stream.SampleRate, o.Stream));
        }
        o.HasStream = false;
        o.Stream = default;
        o.Serial = 0;
        o.Clip = null;
    }

    private void FeedDraining()
    {
        for (int i = _draining.Count - 1; i >= 0; i--)
        {
            Draining d = _draining[i];
            while (d.FramesLeft > 0 && Raylib.IsAudioStreamProcessed(d.Stream))
            {
                Array.Clear(_buffer);
                Submit(d.Stream);
                d.FramesLeft -= BufferFrames;
            }
            if (d.FramesLeft > 0)
            {
                _draining[i] = d;
                continue;
            }
            Raylib.StopAudioStream(d.Stream);
            _idle.Push((d.SampleRate, d.Stream));
            _draining.RemoveAt(i);
        }
    }

    /// <summary>The host resets the engine when it closes; the device closes with it.</summary>
    public void OnReset() => Close();

    private void Close()
    {
        if (_state != DeviceState.Ready)
        {
            _state = DeviceState.NotOpened;
            return;
        }
        foreach (Output? o in _outputs)
        {
            if (o is not { HasStream: true }) continue;
            Raylib.StopAudioStream(o.Stream);
            Raylib.UnloadAudioStream(o.Stream);
            o.HasStream = false;
        }
        foreach (Draining d in _draining) Raylib.UnloadAudioStream(d.Stream);
        foreach ((_, AudioStream s) in _idle) Raylib.UnloadAudioStream(s);
        _draining.Clear();
        _idle.Clear();
        Array.Clear(_outputs);
        _streams = 0;
        Raylib.CloseAudioDevice();
        _state = DeviceState.NotOpened;
    }
}
