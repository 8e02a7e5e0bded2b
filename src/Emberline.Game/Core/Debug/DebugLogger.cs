/*
 * Collects engine log messages into a short list and draws that list as an overlay with
 * immediate-mode controls. Receive fills LogData while the component is subscribed, whether or not
 * the console is visible. Each Update does one of two things: while hidden it feeds finished
 * touches to the unlock sequence, while visible it draws the lines and handles their buttons. One
 * instance owns the log subscription, and Awake must claim that role before OnEnable subscribes.
 */
using System.Text;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Core.Debug;

/// <summary>
/// The developer console: keeps the last log lines and draws them over the game, colour-coded.
/// Hidden from players; a fixed sequence of taps on screen regions opens it.
/// </summary>
public sealed class DebugLogger : Component
{
    /// <summary>Region symbols of the unlock taps (see <see cref="RegionSymbol"/>).</summary>
    public const string UnlockCode = "3311224433112244";
    /// <summary>
    /// Must equal the length of UnlockCode, since Matches indexes both by it.
    /// </summary>
    public const int UnlockLength = 16;
    public const string HeaderText = "Logger active. Click for detailed information.";
    public const string ClampedLineStart = "Repeated message clamped! x ";
    public const string EditorPrefix = "Editor:";

    public static DebugLogger? Instance { get; private set; }

    public bool IsVisible;
    public LoggerSettings Settings = new();
    public readonly List<LogStorage> LogData = new();
    /// <summary>
    /// Vertical offset in pixels of the button row, switched between 0 and 288 by Move.
    /// </summary>
    public int buttonToggle;
    public int repeatedMessageCounter;
    public string lastMessage = "";
    public bool targetingMessage;
    /// <summary>
    /// Index into LogData of the line whose stack trace is unfolded; -1 when none is.
    /// </summary>
    public int targetingMessageID = -1;
    public string buttonString = "";
    public readonly List<Emberline.Engine.Rendering.Camera> hiddenCameras = new();
    public bool camerasHiden;

    private readonly StringBuilder _taps = new(UnlockLength + 1);
    private bool _listening;

    static DebugLogger() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake()
    {
        IsVisible = !Settings.StartHidden;
        // The first living instance keeps the role and a later one destroys itself; a destroyed
        // holder may be replaced.
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
        // A duplicate never subscribes, and the flag stops a second subscription that would list
        // each message twice.
        if (Instance != this || _listening) return;
        Log.MessageReceived += Receive;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        Log.MessageReceived -= Receive;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        // The flag makes this harmless if OnDisable already ran, and the static log event must not
        // keep a reference to a destroyed console.
        OnDisable();
        if (Instance == this) Instance = null;
    }

    public static void forceOpen()
    {
        if (Instance is { } l) l.IsVisible = true;
    }

    public static void forceHideCameras() => Instance?.HideCameras();

    public void Receive(string text, string stackTrace, LogKind kind)
    {
        // With the cut-off at 5, a message and its next four repeats are kept; the fifth repeat
        // brings the counter to 5 and is dropped, as are later ones until a different text
        // arrives.
        if (text == lastMessage) repeatedMessageCounter++;
        else repeatedMessageCounter = 0;
        if (repeatedMessageCounter >= Settings.RepeatedMessageCutOff) return;
        // The selection is an index, and dropping the oldest line below shifts every index, so a
        // new message folds any open trace.
        targetingMessage = false;
        targetingMessageID = -1;
        // Editor messages are not listed, yet they still become lastMessage and so break a run of
        // repeats.
        if (!text.StartsWith(EditorPrefix, StringComparison.Ordinal)) LogData.Add(new LogStorage(text, kind, stackTrace));
        if (LogData.Count > Settings.MaxLinesVisible) LogData.RemoveAt(0);
        lastMessage = text;
    }

    /// <summary>1: x inside only; 2: neither; 3: both; 4: y inside only (the middle-upper quarter of each axis).</summary>
    public static char RegionSymbol(float x, float yFromBottom, float width, float height)
    {
        // Bounds are exclusive. On a 1000 by 800 screen the inner ranges are 500 to 750 and 400 to
        // 600, so (600, 500) gives '3' and (600, 100) gives '1'.
        bool xi = x > width * 0.5f && x < width * 0.75f;
        bool yi = yFromBottom > height * 0.5f && yFromBottom < height * 0.75f;
        return xi ? (yi ? '3' : '1') : (yi ? '4' : '2');
    }

    /// <summary>One release of the primary pointer; true when it completed the unlock code.</summary>
    public bool AddTap(char symbol)
    {
        _taps.Append(symbol);
        // Only the latest sixteen taps count, so wrong taps beforehand do no harm: the seventeenth
        // pushes out the first.
        if (_taps.Length > UnlockLength) _taps.Remove(0, _taps.Length - UnlockLength);
        buttonString = _taps.Length == UnlockLength ? _taps.ToString() : buttonString;
        if (_taps.Length != UnlockLength || !Matches()) return false;
        IsVisible = true;
        // Emptying the window makes the next unlock need all sixteen taps again.
        _taps.Clear();
        buttonString = "";
        return true;
    }

    private bool Matches()
    {
        for (int i = 0; i < UnlockLength; i++) if (_taps[i] != UnlockCode[i]) return false;
        return true;
    }

    protected override void Update()
    {
        if (!IsVisible)
        {
            foreach (Touch t in InputSystem.Touches)
            {
                // Only the first finger's lift counts, so one touch adds one symbol however many
                // frames it lasts.
                if (t.FingerId != 0 || t.Phase != TouchPhase.Ended) continue;
                AddTap(RegionSymbol(t.Position.X, t.Position.Y, App.ScreenWidth, App.ScreenHeight));
            }
            return;
        }
        Draw();
    }

    private void Draw()
    {
        float w = App.ScreenWidth, h = App.ScreenHeight, sp = Settings.LabelSpacing;
        int fs = Settings.FontSize;
        if (camerasHiden) ImmediateUI.Box(0f, 0f, w, h, new Color(0.02f, 0.02f, 0.03f, 0.95f));
        float y = sp + 60f;
        // A dark sheet under the lines, so they read over any screen.
        float height = (fs + sp) * (LogData.Count + 2) + sp;
        // Sized for the header, the lines and the clamp notice: 20 lines at the default 18 + 4
        // pixels give 22 * 22 + 4 = 488.
        ImmediateUI.Box(4f, y - sp, w - 350f, height, new Color(0.02f, 0.02f, 0.03f, 0.8f));
        Shadowed(10f, y, HeaderText, new Color(0.4f, 0.6f, 1f), fs);
        y += fs + sp;
        for (int i = 0; i < LogData.Count; i++)
        {
            LogStorage line = LogData[i];
            string text = (i % 2 == 0 ? "** " : "xx ") + line.StringType + " " + line.VisibleString;
            // The unlabelled button catches clicks across the row; the line's text is drawn over
            // it afterwards.
            if (ImmediateUI.Button(10f, y, w - 360f, fs + 2f, "", fs))
            {
                targetingMessage = true;
                targetingMessageID = i;
            }
            Shadowed(12f, y, text, LineColour(line.StringType, i), fs);
            y += fs + sp;
            // Tested after the button, so a clicked line unfolds in the same pass and pushes the
            // later lines down.
            if (targetingMessage && targetingMessageID == i && line.StackTrace.Length > 0)
            {
                Shadowed(30f, y, line.StackTrace, new Color(0.7f, 0.85f, 1f), fs - 4);
                // Two line breaks mean three rows, which at the defaults moves y by 18 * 3 = 54.
                y += (fs - 4 + sp) * (1 + CountLines(line.StackTrace));
            }
        }
        if (repeatedMessageCounter >= Settings.RepeatedMessageCutOff)
            Shadowed(12f, y, ClampedLineStart + Settings.RepeatedMessageCutOff, Color.White, fs);

        float by = buttonToggle + 60f;
        if (ImmediateUI.Button(w - 110f, by, 100f, 40f, "Close", fs)) Close();
        if (ImmediateUI.Button(w - 220f, by, 100f, 40f, "Clear", fs)) Clear();
        if (ImmediateUI.Button(w - 330f, by, 100f, 40f, "Move", fs)) buttonToggle = buttonToggle == 0 ? 288 : 0;
    }

    public void Close()
    {
        // Cameras come back first, because a closed console no longer draws the button that would
        // restore them.
        if (camerasHiden) ShowCameras();
        // When reopening is allowed, the component stays enabled so Update can still watch for the
        // unlock taps.
        if (Settings.AllowReopen) IsVisible = false;
        else Enabled = false;
    }

    public void Clear()
    {
        LogData.Clear();
        // Resetting the counter also lifts the clamp, so a repeated message can be listed again.
        repeatedMessageCounter = 0;
        targetingMessage = false;
        targetingMessageID = -1;
    }

    public void HideCameras()
    {
        foreach (Emberline.Engine.Rendering.Camera c in RenderRegistry.Cameras)
        {
            // Cameras already inactive are left out, so ShowCameras will not switch on something
            // that was off before.
            if (c is null || c.IsDestroyed || !c.GameObject.ActiveSelf) continue;
            hiddenCameras.Add(c);
        }
        // A second loop, so the registry is not being enumerated while cameras are switched off.
        foreach (Emberline.Engine.Rendering.Camera c in hiddenCameras) c.GameObject.SetActive(false);
        camerasHiden = true;
    }

    public void ShowCameras()
    {
        // A camera may have been destroyed while hidden, so those are passed over.
        foreach (Emberline.Engine.Rendering.Camera c in hiddenCameras) if (c is { IsDestroyed: false }) c.GameObject.SetActive(true);
        hiddenCameras.Clear();
        camerasHiden = false;
    }

    private static Color LineColour(LogKind kind, int i) => kind switch
    {
        LogKind.Error => new Color(1f, 0.3f, 0.3f),
        LogKind.Assert => new Color(0.3f, 1f, 0.3f),
        LogKind.Warning => new Color(1f, 0.92f, 0.2f),
        LogKind.Exception => new Color(0.3f, 1f, 1f),
        _ => i % 2 == 0 ? new Color(0.8f, 0.8f, 1f) : new Color(0.9f, 0.9f, 1f),
    };

    private static void Shadowed(float x, float y, string text, Color colour, int size)
    {
        // The black copy goes first, so the coloured text one pixel away lies on top.
        ImmediateUI.Label(x, y, text, Color.Black, size);
        ImmediateUI.Label(x + 1f, y + 1f, text, colour, size);
    }

    private static int CountLines(string s)
    {
        int n = 0;
        foreach (char c in s) if (c == '\n') n++;
        return n;
    }
}
