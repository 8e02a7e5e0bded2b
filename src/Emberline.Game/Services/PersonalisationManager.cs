using System.Collections;
using Emberline.Engine.Scene;
using Emberline.Engine.Storage;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
namespace Emberline.Game.Services;

/// <summary>
/// Runs the consent screen: a toggle between personalised and unpersonalised content, a panel
/// that explains it, and a continue button that records the answer and opens the main menu.
/// An agreement is stored and never asked again; a decline is asked again at the next start.
/// </summary>
public sealed partial class PersonalisationManager : Component
{
    public enum TrackingAuthStatus
    {
        NOT_DETERMINED = 0,
        RESTRICTED = 1,
        DENIED = 2,
        AUTHORIZED = 3,
    }

    public const string GrantedKey = "personalisation_granted";
    public const string ScreenObjectName = "Ad Personalisation";

    public static PersonalisationManager? instance { get; private set; }

    /// <summary>Raised when a system tracking authorisation request completes.</summary>
    public static event Action<TrackingAuthStatus>? OnAuthRequestComplete;

    public bool isPersonalisationEnabled = true;
    public bool isManagePreferencesOpen;

    /// <summary>Whether the player has agreed at an earlier start.</summary>
    public static bool HasStoredAgreement() => Prefs.GetInt(GrantedKey, 0) == 1;

    protected override void Awake()
    {
        if (instance is not null && instance != this) return;
        instance = this;
        OnAuthRequestComplete += OnRequestComplete;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        OnAuthRequestComplete -= OnRequestComplete;
        instance = null;
    }

    protected override void Start()
    {
        if (instance == this) StartCoroutine(PrepareScreen());
    }

    private IEnumerator PrepareScreen()
    {
        GameObject? screen;
        // The screen may be hidden (consent given at an earlier start); it still exists.
        while ((screen = GameObject.FindIncludingInactive(ScreenObjectName)) is null) yield return null;
        Transform root = screen.Transform;
        root.Find("Settings")?.GameObject.SetActive(true);
        root.Find("Agree")?.GameObject.SetActive(true);
        root.Find("Continue")?.GameObject.SetActive(false);
        root.Find("Info Container/Label (RS) (0)")?.GameObject.SetActive(true);
        root.Find("Info Container/Label (RS) (1)")?.GameObject.SetActive(false);
        ApplyPreferencesInputs();
    }

    public bool IsPersonalisationEnabled() => isPersonalisationEnabled;

    public void ShowAdPersonalisationScreen()
        => ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.AdPersonalisation, true);

    public void OnPreferenceToggled()
    {
        isPersonalisationEnabled = !isPersonalisationEnabled;
        ApplyToggleLook();
    }

    public void OnManagePreferencesClicked()
    {
        isManagePreferencesOpen = !isManagePreferencesOpen;
        ApplyPreferencesPanel();
    }

    /// <summary>Records the answer (only an agreement is stored) and opens the main menu.</summary>
    public void continueClick()
    {
        if (isPersonalisationEnabled)
        {
            Prefs.SetInt(GrantedKey, 1);
            Prefs.Save();
        }
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Menu, true);
    }

    // ---- system tracking authorisation (no such system on the desktop) --------------------

    public static bool DoesSystemHandleTrackingAuth() => false;

    public static TrackingAuthStatus GetAuthStatus() => TrackingAuthStatus.NOT_DETERMINED;

    public void RequestTrackingAuth() => OnAuthRequestComplete?.Invoke(TrackingAuthStatus.NOT_DETERMINED);

    public void DoRequestTrackingAuthWithLoadScreen() => StartCoroutine(RequestAfterAFrame());

    private IEnumerator RequestAfterAFrame()
    {
        yield return null;
        RequestTrackingAuth();
    }

    // Only an explicit authorisation counts as agreement; an undetermined answer stores nothing.
    private void OnRequestComplete(TrackingAuthStatus status)
    {
        isPersonalisationEnabled = status == TrackingAuthStatus.AUTHORIZED;
        continueClick();
    }
}
