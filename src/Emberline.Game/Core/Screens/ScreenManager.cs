using Emberline.Engine.Scene;
using Emberline.Game.Core.Save;

namespace Emberline.Game.Core.Screens;

/// <summary>
/// Switches the full-screen UI panels and keeps the order in which they were shown: the last
/// entry of <see cref="ActiveScreens"/> is the topmost screen, which most game logic checks.
/// </summary>
public sealed class ScreenManager : Component
{
    /// <summary>The screens; the value is the index of the screen's root in <see cref="ScreenObj"/>.</summary>
    public enum ScreenType
    {
        Loading = 0,
        Menu = 1,
        Ingame = 2,
        Pause = 3,
        Backscreen = 4,
        ControlSelect = 5,
        OutOfFuel = 6,
        ControlSelectAdvanced = 7,
        OutOfWater = 8,
        AdPersonalisation = 9,
        Rating = 10,
        Unknown = 12,
    }

    public static ScreenManager? Instance { get; private set; }

    /// <summary>Screen root objects by <see cref="ScreenType"/> value; an entry may be missing or empty.</summary>
    public List<GameObject?> ScreenObj = new();

    /// <summary>Screens in the order they were last shown, each at most once; the history, not the visible set.</summary>
    public readonly List<ScreenType> ActiveScreens = new();

    /// <summary>Raised with the screen brought to the front (the moment a screen view is reported).</summary>
    public event Action<ScreenType>? ScreenReported;

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetScreen(ScreenType requestedScreen, bool closeOthers)
    {
        if (closeOthers)
        {
            foreach (GameObject? go in ScreenObj)
                if (go is not null && !go.IsDestroyed) go.SetActive(false);
        }
        GameObject? screen = ObjectOf(requestedScreen);
        screen?.SetActive(true);
        Report(requestedScreen);
    }

    public void HideScreen(ScreenType requestedScreen)
    {
        GameObject? screen = ObjectOf(requestedScreen);
        if (screen is null || !screen.ActiveSelf) return;
        screen.SetActive(false);
        // The hidden screen is expected to be the topmost one.
        if (ActiveScreens.Count > 0) ActiveScreens.RemoveAt(ActiveScreens.Count - 1);
        if (ActiveScreens.Count > 0) ScreenReported?.Invoke(ActiveScreens[^1]);
    }

    public bool IsScreenTopmost(ScreenType requestedScreen)
        => ActiveScreens.Count > 0 && ActiveScreens[^1] == requestedScreen;

    public bool IsIngame() => IsScreenTopmost(ScreenType.Ingame);

    public ScreenType GetTopmostScreen() => ActiveScreens.Count > 0 ? ActiveScreens[^1] : ScreenType.Unknown;

    /// <summary>Whether the screen's root object is shown (false when it has none).</summary>
    public bool IsScreenActive(ScreenType requestedScreen) => ObjectOf(requestedScreen)?.ActiveSelf ?? false;

    /// <summary>The name a screen view of this screen is reported under.</summary>
    public static string GetScreenViewName(ScreenType screen) => screen switch
    {
        ScreenType.Loading => "Loading",
        ScreenType.Menu => "Main Menu",
        ScreenType.Ingame => "Ingame",
        ScreenType.Pause => "Pause",
        ScreenType.Backscreen => "Backscreen",
        ScreenType.ControlSelect => "Control Select",
        ScreenType.OutOfFuel => "Out of Fuel",
        ScreenType.ControlSelectAdvanced => "Control Select Advanced",
        ScreenType.OutOfWater => "Out of Water",
        ScreenType.AdPersonalisation => "Ad Personalisation",
        ScreenType.Rating => "Rating Prompt",
        _ => "Unknown Screen",
    };

    private GameObject? ObjectOf(ScreenType screen)
    {
        int i = (int)screen;
        if (i < 0 || i >= ScreenObj.Count) return null;
        GameObject? go = ScreenObj[i];
        return go is null || go.IsDestroyed ? null : go;
    }

    private void Report(ScreenType screen)
    {
        ActiveScreens.Remove(screen);
        ActiveScreens.Add(screen);
        ScreenReported?.Invoke(screen);
    }
}
