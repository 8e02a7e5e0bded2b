/*
 * Leads the player from a yes/no question to a star rating and, for four or five stars, on to the
 * store page. ShowRatePrompt pauses the game and asks; "no" resumes it, while "yes" opens the
 * rating screen and leaves it paused until HideScreen runs. SubmitIngameRating then either thanks
 * the player or calls LaunchReviewFlow. Two flags join the request for a review ticket to the
 * submit, so the launch happens whichever of them comes second. The repeat flag and star count
 * stay in fields, because the analytics values are built from them.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;

namespace Emberline.Game.Services;

/// <summary>
/// Asks whether the player enjoys the game and, if so, for a star rating; a high rating opens the
/// game's store page (this platform's review flow), a low one is thanked for and kept here.
/// </summary>
public sealed class RatingPopupManager : Component
{
    public const string QuestionTitle = "Enjoying the game?";
    public const string QuestionBody = "Thanks for downloading our game!\n[FFFF00][sup]Have you enjoyed playing so far?[/sup][-]";
    public const string Yes = "Yes!";
    public const string No = "No..";
    public const string FeedbackTitle = "Thanks for your feedback!";
    public const string FeedbackBody = "Rating submitted successfully!";
    public const string FeedbackConfirm = "Return to game";
    public const string HoldOn = "HOLD ON!";
    public const string ThanksTitleStart = "Thanks for your ";
    public const string ThanksTitleEnd = " feedback!";
    public const string ThanksBody = "Tap continue to close!\n[sup][FFFF00]If the prompt didn't appear visit the Play Store to rate![-][/sup]";
    public const string ThanksContinue = "Continue";
    public const string ThanksOpenStore = "Open Play Store";
    public const string OpenFailedToastStart = "Rate us at ";
    public const string Category = "rating_popup";

    /// <summary>
    /// Indexed by the number of selected stars, with entry 0 for no selection, so it needs one
    /// entry more than there are stars.
    /// </summary>
    public static readonly string[] StarTexts =
    {
        "[FFFFFF]Tap a star to select your rating![-]",
        "[FF0000]Terrible, I hated it![-]",
        "[FF6600]Bad.. not fun at all![-]",
        "[FFAA00]Meh.. not good.[-]",
        "[AAFF00]Hmm.. this game is ok![-]",
        "[00FF00]This game is good![-]",
    };

    public static readonly Color UnselectedStar = new(0.2f, 0.2f, 0.2f);

    public static RatingPopupManager? Instance { get; private set; }

    public bool isVisible;
    public bool hasRatePromptTriggeredThisSession;
    public bool activeRatingIsRepeat;
    /// <summary>
    /// Kept within 0 to 5 by SetStarLevel; SubmitIngameRating branches on it.
    /// </summary>
    public int activeSelectedRateStars;
    public readonly Sprite?[] starSprites = new Sprite?[5];
    public string emptyStarSpriteName = "emptystar";
    public string filledStarSpriteName = "filledstar";
    public Label? ratingLabel;
    public GameObject? submitRatingButton;
    public string ProductName = "Emberline";

    // This platform's review flow is the store page itself: the "ticket" is there at once.
    public bool isAndroidReviewPromptReadyToShow;
    /// <summary>
    /// Set when a rating is submitted before the ticket is ready; RequestReviewTicket then launches
    /// the flow.
    /// </summary>
    public bool isWaitingToShowAndroidRatePrompt;

    /// <summary>Opens the store page; false when it could not be opened. Authored with the scene.</summary>
    public Func<bool>? OpenStorePage;
    public Func<string>? StorePageAddress;

    /// <summary>
    /// Statics outlive an engine reset, so the hook drops the reference to the old component.
    /// </summary>
    static RatingPopupManager() => EngineRuntime.AddResetHook(() => Instance = null);

    protected override void Awake()
    {
        // The first living instance keeps the slot; a later one takes it only if the holder has
        // been destroyed.
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowRatePromptFirst() => ShowRatePrompt(false);

    public void ShowRatePromptRepeated() => ShowRatePrompt(true);

    public void ShowRatePrompt(bool isRepeatShow)
    {
        GameManager? game = GameManager.Instance;
        // Returns before any state changes, so on such a build nothing is paused, marked as shown
        // or saved.
        if (game is { IsAndroidTVBuild: true }) return;
        hasRatePromptTriggeredThisSession = true;
        game?.SetPausedState(true);
        MessagePopupManager.Instance?.ShowQuestionMessage(QuestionTitle, QuestionBody,
            () => AnswerYes(isRepeatShow), () => AnswerNo(isRepeatShow), Yes, No);
        if (SaveDataManager.Instance is { } save)
        {
            // Marked when the question is shown, not when it is answered, so leaving it unanswered
            // still counts.
            if (isRepeatShow) save.PlayerAnalytics.HasHadRepeatedRatePopup = true;
            else save.PlayerAnalytics.HasHadRatePopup = true;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        }
    }

    private void AnswerYes(bool isRepeat)
    {
        ShowRatingScreen(isRepeat);
        string word = isRepeat ? "repeated_yes" : "yes";
        AnalyticsManager.SetUserProperty("having_fun", word);
        AnalyticsManager.LogEvent(Category, "is_fun", word);
    }

    private static void AnswerNo(bool isRepeat)
    {
        // No further screen follows this answer, so the pause set by ShowRatePrompt has to end
        // here.
        GameManager.Instance?.SetPausedState(false);
        string word = isRepeat ? "repeated_no" : "no";
        AnalyticsManager.SetUserProperty("having_fun", word);
        AnalyticsManager.LogEvent(Category, "is_fun", word);
    }

    private void ShowRatingScreen(bool isRepeat)
    {
        activeRatingIsRepeat = isRepeat;
        isVisible = true;
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Rating, false);
        // Clears the stars of an earlier showing and hides the submit button until a star is
        // chosen.
        SetStarLevel(0);
        RequestReviewTicket();
    }

    private void RequestReviewTicket()
    {
        // The ticket is ready at once here, but LaunchReviewFlow uses it up, so each showing of
        // the rating screen must request it again.
        isAndroidReviewPromptReadyToShow = true;
        if (isWaitingToShowAndroidRatePrompt) LaunchReviewFlow();
    }

    public void SetStarLevel(int selectedStars)
    {
        // The clamp keeps the StarTexts lookup below in range.
        selectedStars = Math.Clamp(selectedStars, 0, 5);
        for (int i = 0; i < starSprites.Length; i++)
        {
            if (starSprites[i] is not { IsDestroyed: false } star) continue;
            // With three stars selected, sprites 0, 1 and 2 are lit and 3 and 4 are dimmed.
            bool on = i < selectedStars;
            star.Color = on ? Color.White : UnselectedStar;
            star.SpriteName = on ? filledStarSpriteName : emptyStarSpriteName;
        }
        if (ratingLabel is not null) ratingLabel.Text = StarTexts[selectedStars];
        submitRatingButton?.SetActive(selectedStars > 0);
        activeSelectedRateStars = selectedStars;
    }

    public void SubmitIngameRating()
    {
        AnalyticsManager.LogEvent(Category, "rating_submit", StarsValue(""));
        // One to three stars end here with a thank-you; four and five go on to the store page.
        if (activeSelectedRateStars < 4)
        {
            ClickLockManager.Instance?.HideClickLock();
            HideScreen();
            MessagePopupManager.Instance?.ShowStandardMessage(FeedbackTitle, FeedbackBody, HideScreen, FeedbackConfirm);
            return;
        }
        if (SaveDataManager.Instance is { } save)
        {
            // Saved before the store page is tried, so the flag stands even if the page does not
            // open.
            save.PlayerAnalytics.HasSubmittedHighRating = true;
            save.SaveSingle(SaveDataManager.SaveDataTypes.SavedData_Analytics);
        }
        // Has to come before ShowClickLock, because HideScreen also hides the click lock.
        HideScreen();
        ClickLockManager.Instance?.ShowClickLock(HoldOn, true);
        if (isAndroidReviewPromptReadyToShow) LaunchReviewFlow();
        else isWaitingToShowAndroidRatePrompt = true;
    }

    private void LaunchReviewFlow()
    {
        // Cleared first, so that a later ticket does not launch the flow again for the same
        // submit.
        isWaitingToShowAndroidRatePrompt = false;
        // With no delegate set, the page counts as not opened and the player gets the address
        // instead.
        bool opened = OpenStorePage?.Invoke() ?? false;
        isAndroidReviewPromptReadyToShow = false;
        if (!opened) StoreOpenFailed();
        else
        {
            // Continue has no action of its own; the second button tries the store page again and
            // falls back to the toast if that fails too.
            MessagePopupManager.Instance?.ShowQuestionMessage(ThanksTitleStart + ProductName + ThanksTitleEnd, ThanksBody,
                null, () => { if (!(OpenStorePage?.Invoke() ?? false)) StoreOpenFailed(); }, ThanksContinue, ThanksOpenStore);
        }
        // Reached on both outcomes, so the lock shown by SubmitIngameRating does not stay up after
        // a failed opening.
        ClickLockManager.Instance?.HideClickLock();
    }

    /// <summary>No browser answered: the address is shown so the player can go there by hand.</summary>
    private void StoreOpenFailed()
    {
        string address = StorePageAddress?.Invoke() ?? "";
        Log.Warning("The store page could not be opened: " + address);
        JarLoader.DisplayToastMessage(OpenFailedToastStart + address);
    }

    public void RateLater()
    {
        // Logged with the stars chosen so far, which may be none: "0_stars_decline".
        AnalyticsManager.LogEvent(Category, "open_gplay_rate", StarsValue("_decline"));
        HideScreen();
    }

    /// <summary>
    /// Common way out of the rating screen, which also resumes the game. It leaves the star count
    /// and repeat flag as they are.
    /// </summary>
    public void HideScreen()
    {
        GameManager.Instance?.SetPausedState(false);
        ScreenManager.Instance?.HideScreen(ScreenManager.ScreenType.Rating);
        isVisible = false;
        ClickLockManager.Instance?.HideClickLock();
    }

    /// <summary>
    /// Four stars on a repeated prompt give "repeat_4_stars"; with the decline suffix that becomes
    /// "repeat_4_stars_decline".
    /// </summary>
    private string StarsValue(string suffix)
        => (activeRatingIsRepeat ? "repeat_" : "") + activeSelectedRateStars.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_stars" + suffix;
}
