using Emberline.Engine.Time;

namespace Emberline.Engine.UI;

/// <summary>
/// Animates a value from its start (factor 0) to its end (factor 1) while the component is
/// enabled. Playing forward or backward enables it; a <see cref="TweenStyle.Once"/> tween disables
/// itself when it arrives.
/// </summary>
public abstract class Tween : Scene.Component
{
    private float _factor;
    private bool _forward = true;
    private float _delayLeft;
    private bool _delayArmed = true;

    public float Duration = 1f;
    /// <summary>Seconds to wait after a play starts.</summary>
    public float Delay;
    public TweenStyle Style = TweenStyle.Once;
    /// <summary>Runs in real time, so it also plays while the game is paused.</summary>
    public bool IgnoreTimeScale = true;
    /// <summary>Smooths the start and end of each run.</summary>
    public bool EaseInOut;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> run arrives at its end.</summary>
    public event Action<Tween>? Finished;

    /// <summary>Where the tween is, 0 (start) to 1 (end).</summary>
    public float Factor => _factor;

    public bool IsPlayingForward => _forward;

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where it is toward the end (forward) or the start (backward).</summary>
    public void Play(bool forward)
    {
        _forward = forward;
        _delayLeft = Delay;
        _delayArmed = false;
        Enabled = true;
    }

    /// <summary>Back to the start: factor 0, value sampled, direction forward.</summary>
    public void ResetToBeginning()
    {
        _forward = true;
        _factor = 0f;
        _delayLeft = Delay;
        Sample(0f);
    }

    /// <summary>Shows the value at <paramref name="factor"/> without playing.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        float t = EaseInOut ? _factor * _factor * (3f - 2f * _factor) : _factor;
        OnSample(t);
    }

    protected abstract void OnSample(float t);

    protected override void OnEnable()
    {
        if (_delayArmed) _delayLeft = Delay;
        _delayArmed = true;
    }

    protected override void Update()
    {
        float dt = IgnoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = Duration > 1e-6f ? dt / Duration : 1f;
        float f = _factor + (_forward ? step : -step);
        switch (Style)
        {
            case TweenStyle.Once:
                if (f >= 1f || f <= 0f)
                {
                    Sample(_forward ? 1f : 0f);
                    Enabled = false;
                    Finished?.Invoke(this);
                    return;
                }
                break;
            case TweenStyle.Loop:
                if (f >= 1f) f -= MathF.Floor(f);
                else if (f < 0f) f += MathF.Ceiling(-f);
                break;
            case TweenStyle.PingPong:
                if (f > 1f) { f = 2f - f; _forward = !_forward; }
                else if (f < 0f) { f = -f; _forward = !_forward; }
                f = Math.Clamp(f, 0f, 1f);
                break;
        }
        Sample(f);
    }
}
