using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The fire jobs of a level: calls over the radio at intervals, accept or decline, a countdown
/// from the distance and the number of fires, the guidance arrow, distance and one-line brief of
/// each stage, completion when every fire of the group is out, failure when time runs out or the
/// level is left, and the totals kept in the saved progress record.
/// </summary>
public sealed partial class FireMissionManager : Component
{
    static FireMissionManager() => EngineRuntime.AddResetHook(() => Instance = null);

    public static FireMissionManager? Instance { get; private set; }

    /// <summary>The authored timings and distances.</summary>
    public MissionTuning? Tuning;

    /// <summary>Every fire group of the level; shuffled once, on the run's first call.</summary>
    public List<FireGroupHandler> FireGroups = new();

    /// <summary>Each map's fire groups by map id; the active map's list becomes <see cref="FireGroups"/>.</summary>
    public List<List<FireGroupHandler>> FireGroupsByMap = new();

    public bool IsMissionPrompted;
    public bool IsInMission;
    public float TimeInMission;
    public float MissionTotalTime;
    public float TimeSinceLastMission;
    public float TimeSinceLastMissionPrompt;
    public bool WasLastMissionDenied;
    public FireGroupHandler? ActiveFireGroup;

    public GameObject? MissionTimeContainer;
    public Label? MissionTimeRemainingLabel;
    public Sprite? MissionTimeRemainingInner;
    public GameObject? MissionArrowContainer;
    public Transform? MissionArrowTransform;
    public Label? MissionDistanceLabel;
    public GameObject? MissionBriefContainer;
    public Label? MissionBriefLabel;
    public Sprite? MissionBriefIcon;
    public GameObject? MissionPromptContainer;
    public Label? MissionPromptLabel;
    public Sprite? MissionPromptIcon;

    public int TotalJobsCompleted;
    public int TotalJobsFailed;

    /// <summary>The six tutorial hints, by <see cref="Hint"/>.</summary>
    public List<GameObject> TutorialsTouch = new();

    /// <summary>Not saved: every launch starts with the hints.</summary>
    public bool HasCompletedTutorial;
    public bool HasHadInitialMissionPrompt;
    public int JobState = (int)Stage.Idle;
    public int MissionFailsInRow;
    public int LastPromptedMissionId;
    public bool isFirstPromt;

    /// <summary>The stages of a job as <see cref="JobState"/> holds them.</summary>
    public enum Stage
    {
        Idle = -1,
        Prompted = 0,
        Accepted = 1,
        Driving = 2,
        Park = 3,
        AimHose = 4,
        Spraying = 5,
        Completed = 6,
        Failed = 7,
        Handled = 8,
    }

    /// <summary>The tutorial hints, by their index in <see cref="TutorialsTouch"/>.</summary>
    public enum Hint
    {
        Prompt = 0,
        GetOut = 1,
        TurnOnHose = 2,
        GetBackInPass = 3,
        GetBackInFail = 4,
        Land = 5,
    }

    private MissionTuning T => Tuning ?? throw new InvalidOperationException("The fire missions have no tuning.");

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed && Instance != this) return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private bool IsInstance => Instance == this;

    protected override void Start()
    {
        if (!IsInstance) return;
        if (SaveDataManager.Instance is { } save)
        {
            TotalJobsCompleted = save.PlayerAnalytics.TotalJobsCompleted;
            TotalJobsFailed = save.PlayerAnalytics.TotalJobsFailed;
        }
        MissionTexts.Prepare();
    }

    protected override void Update()
    {
        if (!IsInstance || ScreenManager.Instance is not { } screens || !screens.IsIngame()) return;
        float dt = Clock.DeltaTime;

        FollowActiveMap();
        HandleResult();
        if (IsInMission) JobStep(dt);
        else if (JobState < 0) IdleStep(dt);
    }

    /// <summary>A finished job's result hint, then back to idle once the player is in the truck.</summary>
    private void HandleResult()
    {
        if (JobState is (int)Stage.Completed or (int)Stage.Failed)
        {
            HideTutorials();
            if (!HasCompletedTutorial) ShowTutorial(JobState == (int)Stage.Completed ? Hint.GetBackInPass : Hint.GetBackInFail);
            JobState = (int)Stage.Handled;
        }
        if (JobState == (int)Stage.Handled && IsPlayerInTruck())
        {
            HideTutorials();
            // Failing again and again brings the hints back for the next job.
            HasCompletedTutorial = MissionFailsInRow < T.TutorialAgainAfterFails;
            JobState = (int)Stage.Idle;
        }
    }

    private void IdleStep(float dt)
    {
        TimeSinceLastMission += dt;
        // A level without fire groups has no job to call in.
        if (IsMissionPrompted || FireGroups.Count == 0) return;
        TimeSinceLastMissionPrompt += dt;
        if (TimeSincePaused() < T.QuietAfterPause) return;
        float interval = WasLastMissionDenied ? T.DeniedPromptInterval : T.PromptInterval;
        bool due = TimeSinceLastMissionPrompt >= interval
            || (!HasHadInitialMissionPrompt && TimeSinceLastMissionPrompt >= T.FirstPromptDelay);
        if (!due) return;
        PromptMission();
        HasHadInitialMissionPrompt = true;
    }

    // Per map: whether its list was shuffled and the last call made from it.
    private int _groupsMap = -1;
    private readonly List<(bool Shuffled, int LastId)> _mapOrder = new();

    /// <summary>
    /// The jobs come from the map being played. Each map keeps its own shuffled order and place
    /// in it, so going back to a map goes on where its calls left off.
    /// </summary>
    private void FollowActiveMap()
    {
        if (FireGroupsByMap.Count == 0 || IsInMission || IsMissionPrompted) return;
        int map = GameManager.Instance?.ActiveMapID ?? 0;
        if (map == _groupsMap || map < 0 || map >= FireGroupsByMap.Count) return;
        while (_mapOrder.Count < FireGroupsByMap.Count) _mapOrder.Add((false, 0));
        if (_groupsMap >= 0) _mapOrder[_groupsMap] = (isFirstPromt, LastPromptedMissionId);
        _groupsMap = map;
        FireGroups = FireGroupsByMap[map];
        (isFirstPromt, LastPromptedMissionId) = _mapOrder[map];
    }

    /// <summary>Shows or hides the time, arrow and brief together.</summary>
    public void SetMissionUIActive(bool wantActive)
    {
        SetActive(MissionTimeContainer, wantActive);
        SetActive(MissionArrowContainer, wantActive);
        SetActive(MissionBriefContainer, wantActive);
    }

    public void ShowTutorial(Hint id)
    {
        int i = (int)id;
        if (i < TutorialsTouch.Count) SetActive(TutorialsTouch[i], true);
    }

    public void HideTutorials()
    {
        foreach (GameObject hint in TutorialsTouch) SetActive(hint, false);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed && go.ActiveSelf != active) go.SetActive(active);
    }
}
