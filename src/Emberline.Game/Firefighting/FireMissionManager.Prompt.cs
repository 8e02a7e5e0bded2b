/*
 * Offers a job over the radio and handles the answer. PromptMission picks a group, shows the call
 * and sets IsMissionPrompted; accepting, declining and withdrawing all require that flag and clear
 * it, so one call gets one answer. LastPromptedMissionId carries the choice over to AcceptMission
 * as an index into FireGroups, which lights that group and fixes the time allowed from the truck's
 * distance at that moment.
 */
using Emberline.Engine.Platform;
using Emberline.Game.Core.Sound;

namespace Emberline.Game.Firefighting;

// Calling a job in over the radio, and the player's answer.
public sealed partial class FireMissionManager
{
    public const string PromptIconSprite = "fire_1f525";

    private static readonly SoundManager.SoundList[] s_promptSounds =
    [
        SoundManager.SoundList.Radio_PromptJob1, SoundManager.SoundList.Radio_PromptJob2,
        SoundManager.SoundList.Radio_PromptJob3, SoundManager.SoundList.Radio_PromptJob4,
    ];

    public void PromptMission()
    {
        IsMissionPrompted = true;
        // The list is shuffled once, before the first call; later calls step through it in order,
        // so with an unchanged list no group repeats until the others have been called.
        if (!isFirstPromt)
        {
            LastPromptedMissionId = Rng.Range(0, FireGroups.Count);
            Shuffle(FireGroups, Rng.NewGenerator());
            isFirstPromt = true;
        }
        LastPromptedMissionId++;
        // With 5 groups, index 4 steps to 5 and wraps to 0. An empty list also ends at 0, which is
        // why AcceptMission checks the count before indexing.
        if (LastPromptedMissionId > FireGroups.Count - 1) LastPromptedMissionId = 0;

        SetActive(MissionPromptContainer, true);
        if (MissionPromptLabel is not null) MissionPromptLabel.Text = MissionTexts.RadioText(LastPromptedMissionId);
        if (MissionPromptIcon is not null) MissionPromptIcon.SpriteName = PromptIconSprite;
        if (!HasCompletedTutorial) ShowTutorial(Hint.Prompt);
        JobState = (int)Stage.Prompted;
        PlayRadio(s_promptSounds[Rng.Range(0, s_promptSounds.Length)]);
        SetMissionUIActive(false);
    }

    /// <summary>Walks i from the start and swaps it with a uniform pick from i to the end.</summary>
    private static void Shuffle(List<FireGroupHandler> groups, Random random)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            // The range includes i itself, so an entry may stay where it is; without that, some
            // orders could never come up.
            int j = random.Next(i, groups.Count);
            (groups[i], groups[j]) = (groups[j], groups[i]);
        }
    }

    public void AcceptMission()
    {
        if (!IsMissionPrompted || FireGroups.Count == 0) return;
        SetActive(MissionPromptContainer, false);
        TimeSinceLastMissionPrompt = 0f;
        IsMissionPrompted = false;
        IsInMission = true;
        TimeInMission = 0f;
        HideTutorials();
        WasLastMissionDenied = false;

        ActiveFireGroup = FireGroups[LastPromptedMissionId];
        ActiveFireGroup.SpawnFires();
        JobState = (int)Stage.Accepted;
        PlayRadio(Rng.Range(0, 2) == 0 ? SoundManager.SoundList.Radio_AcceptJob1 : SoundManager.SoundList.Radio_AcceptJob2);

        // ActiveFireGroup must be set by now, since the distance is measured to its target point;
        // with no group it would be 0.
        TargetCalculations(out float distance, out float direction);
        ShowTarget(distance, direction);
        MissionTotalTime = TimeAllowed(distance, ActiveFireGroup.Fires.Count);
        // Makes the countdown label refresh even if the new job starts on the same second the last
        // one ended on.
        _shownSecond = -1;
        SetMissionUIActive(true);
    }

    public void DeclineMission()
    {
        if (!IsMissionPrompted) return;
        SetActive(MissionPromptContainer, false);
        IsMissionPrompted = false;
        HideTutorials();
        IsInMission = false;
        JobState = (int)Stage.Idle;
        TimeSinceLastMissionPrompt = 0f;
        // A declined call gives the player longer before the next one.
        WasLastMissionDenied = true;
        SetMissionUIActive(false);
    }

    /// <summary>The game pauses: a call on screen is withdrawn; the next one comes soon after play resumes.</summary>
    public void TempHidePrompt()
    {
        if (!IsMissionPrompted) return;
        IsMissionPrompted = false;
        SetActive(MissionPromptContainer, false);
        JobState = (int)Stage.Idle;
        HideTutorials();
        TimeSinceLastMissionPrompt = T.WithdrawnPromptTimer;
    }

    /// <summary>The time allowed for a job whose fire is <paramref name="distance"/> metres away.</summary>
    public float TimeAllowed(float distance, int fires)
    {
        // Half of FullTimeDistance gives 0.5, a base midway between MinJobTime and MaxJobTime;
        // beyond the full distance only the number of fires adds time.
        float f = Math.Clamp(distance / T.FullTimeDistance, 0f, 1f);
        return T.MinJobTime + (T.MaxJobTime - T.MinJobTime) * f + T.TimePerFire * fires;
    }
}
