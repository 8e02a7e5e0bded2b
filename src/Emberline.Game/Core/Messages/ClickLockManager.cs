using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Messages;

/// <summary>
/// A full-screen waiting cover that blocks input while an outside operation runs. Locks stack;
/// the top one's text shows, and a skip button appears once a lock that allows it has been on
/// screen for <see cref="ClickLockTuning.SkipAfterSeconds"/> of focused, unpaused real time.
/// </summary>
public sealed class ClickLockManager : Component
{
    /// <summary>One lock on the stack.</summary>
    public sealed class ActiveClickLockStorage
    {
        public string centerTextString;
        public bool showSkipAfterTime;
        public bool silentSkip;
        public float visibleTime;

        public ActiveClickLockStorage(string text, bool allowShowSkipAfterTime, bool doSilentSkip)
        {
            centerTextString = text ?? "";
            showSkipAfterTime = allowShowSkipAfterTime;
            silentSkip = doSilentSkip;
        }
    }

    /// <summary>The authored figures, set by the scene builder.</summary>
    public ClickLockTuning Tuning = null!;
    public const string SkipErrorTitle = "Something went wrong!";
    public const string SkipErrorBody = "We were unable to complete your request!\n\n[FFFF00][sup]Try restarting the app or try again later.[/sup][-]";

    public static ClickLockManager? Instance { get; private set; }

    /// <summary>The stack of locks; the last one is on top.</summary>
    public readonly List<ActiveClickLockStorage> activeClickLocks = new();
    public int activeClickLockCount;

    public GameObject? container;
    public Label? centerText;
    public GameObject? skipOverlay;
    public Sprite? background;

    public bool isVisible;
    public bool appInFocus = true;
    public bool appIsPaused;

    protected override void Awake()
    {
        if (Tuning is null)
        {
            Log.Error("The click lock has no tuning; it is left out.", this);
            return;
        }
        if (IsNullOrDestroyed(Instance)) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowClickLock(string message, bool showSkipAfterTime, bool closeAllPrevious = false, bool instantlyShowSkip = false,
        bool silentSkip = false, bool opaqueBackground = false)
    {
        if (closeAllPrevious)
        {
            activeClickLocks.Clear();
            activeClickLockCount = 0;
        }
        activeClickLocks.Add(new ActiveClickLockStorage(message, showSkipAfterTime, silentSkip));
        activeClickLockCount++;
        if (centerText is not null) centerText.Text = message ?? "";
        if (background is not null) background.Alpha = opaqueBackground ? 1f : Tuning.DimmedOpacity;
        skipOverlay?.SetActive(instantlyShowSkip);
        container?.SetActive(true);
        isVisible = true;
    }

    public void HideClickLock()
    {
        if (activeClickLockCount > 0 && activeClickLocks.Count > 0)
        {
            activeClickLocks.RemoveAt(activeClickLocks.Count - 1);
            activeClickLockCount--;
        }
        if (activeClickLocks.Count == 0)
        {
            activeClickLockCount = 0;
            skipOverlay?.SetActive(false);
            container?.SetActive(false);
            isVisible = false;
            return;
        }
        ActiveClickLockStorage top = activeClickLocks[^1];
        if (centerText is not null) centerText.Text = top.centerTextString;
        skipOverlay?.SetActive(top.showSkipAfterTime && top.visibleTime >= Tuning.SkipAfterSeconds);
    }

    /// <summary>The skip button: tells the player the request failed unless the lock skips silently, then hides it.</summary>
    public void SkipClickLock()
    {
        if (activeClickLocks.Count > 0 && !activeClickLocks[^1].silentSkip)
            MessagePopupManager.Instance?.ShowMessage(SkipErrorTitle, SkipErrorBody);
        HideClickLock();
    }

    /// <summary>Starts the skip wait of every lock over and hides the skip button.</summary>
    public void ResetTimer()
    {
        foreach (ActiveClickLockStorage l in activeClickLocks) l.visibleTime = 0f;
        skipOverlay?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isVisible || !appInFocus || appIsPaused) return;
        float dt = Clock.UnscaledDeltaTime;
        foreach (ActiveClickLockStorage l in activeClickLocks)
        {
            if (!l.showSkipAfterTime) continue;
            bool before = l.visibleTime >= Tuning.SkipAfterSeconds;
            l.visibleTime += dt;
            // On reaching the wait only: a lock shown on top later keeps its own skip state.
            if (!before && l.visibleTime >= Tuning.SkipAfterSeconds) skipOverlay?.SetActive(true);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        appInFocus = hasFocus;
        ResetTimer();
    }

    protected override void OnApplicationPause(bool paused)
    {
        appIsPaused = paused;
        ResetTimer();
    }
}
