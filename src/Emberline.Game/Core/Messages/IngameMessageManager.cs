using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Core.Sound;

namespace Emberline.Game.Core.Messages;

/// <summary>
/// A one-line notification over the in-game HUD: it fades in, stays, fades out, and then the
/// next queued message starts. It only runs while the in-game screen is topmost, in game time.
/// </summary>
public sealed class IngameMessageManager : Component
{
    public static IngameMessageManager? Instance { get; private set; }

    /// <summary>The message panel; its opacity fades the message.</summary>
    public Panel? MessageContainer;
    public Label? MessageLabel;

    /// <summary>Seconds since the current message started.</summary>
    public float ActiveMessageDisplayTime;

    /// <summary>Seconds after which the current message starts to fade out.</summary>
    public float ActiveMessageFadeTime;

    /// <summary>Length of the fade in and of the fade out.</summary>
    public float FadeInOutTime;

    public bool IsMessageVisible;

    /// <summary>Messages waiting, oldest first.</summary>
    public readonly List<QueuedIngameMessageStorage> MessageQueue = new();

    private float _opacity;

    /// <summary>The panel's opacity, 0..1.</summary>
    public float Opacity => _opacity;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(Instance)) Instance = this;
        SetOpacity(0f);
        if (MessageLabel is not null) MessageLabel.Text = "";
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows a message for <paramref name="timeUntilFade"/> seconds with fades of <paramref name="timeOfFadeInOut"/>.
    /// While another is visible it waits in the queue (a text already queued is dropped) unless forced.
    /// </summary>
    public void ShowMessage(string message, float timeUntilFade = 5f, float timeOfFadeInOut = 1f, bool forceShow = false)
    {
        message ??= "";
        if (IsMessageVisible && !forceShow)
        {
            foreach (QueuedIngameMessageStorage q in MessageQueue)
                if (q.Message == message) return;
            MessageQueue.Add(new QueuedIngameMessageStorage(message, timeUntilFade, timeOfFadeInOut));
            return;
        }
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        SetOpacity(0f);
        if (MessageLabel is not null) MessageLabel.Text = message;
        ActiveMessageDisplayTime = 0f;
        ActiveMessageFadeTime = SafeSeconds(timeUntilFade);
        FadeInOutTime = SafeSeconds(timeOfFadeInOut);
        IsMessageVisible = true;
    }

    protected override void Update()
    {
        if (ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        float t = ActiveMessageDisplayTime, f = ActiveMessageFadeTime, d = FadeInOutTime;
        // A message shown with no time at all still has to end.
        if (t >= f + d && !IsMessageVisible) return;

        float dt = Clock.DeltaTime;
        t += dt;
        ActiveMessageDisplayTime = t;
        if (d <= 0f) SetOpacity(t < f ? 1f : 0f);
        else if (t >= f && _opacity > 0f) SetOpacity(_opacity - dt / d);
        // Rising goes on past the fade-in time until full: frame times that do not divide it
        // would otherwise leave the message short of full opacity for its whole hold.
        else if (t < f && _opacity < 1f) SetOpacity(_opacity + dt / d);

        if (t < f + d) return;
        IsMessageVisible = false;
        if (MessageQueue.Count == 0) return;
        QueuedIngameMessageStorage next = MessageQueue[0];
        MessageQueue.RemoveAt(0);
        ShowMessage(next.Message, next.TimeUntilFade, next.TimeOfFadeInOut, false);
    }

    private void SetOpacity(float value)
    {
        _opacity = Math.Clamp(value, 0f, 1f);
        if (MessageContainer is not null && !MessageContainer.IsDestroyed) MessageContainer.Alpha = _opacity;
    }

    private static float SafeSeconds(float s) => float.IsFinite(s) && s > 0f ? s : 0f;
}
