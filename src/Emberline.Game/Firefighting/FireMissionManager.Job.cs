/*
 * Advances the running job: JobStep adds to the elapsed time, fails the job when none is left,
 * refreshes the time bar, labels and arrow, and completes the job once the fires are out. Only
 * while the job goes on does UpdateStage choose the brief and hint, using JobState to tell whether
 * a stage has already been announced. The last shown second and distance key likewise keep label
 * texts from being rebuilt on steps where they would not change.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Game.Core.Sound;

namespace Emberline.Game.Firefighting;

// The running job: countdown, guidance and the stage brief.
public sealed partial class FireMissionManager
{
    public const string OutOfTimeReason = "You ran out of time!";

    /// <summary>
    /// No positive remaining time floors to -1, so this value forces the next ShowRemaining to
    /// write the label.
    /// </summary>
    private int _shownSecond = -1;
    private int _shownDistance = -1;

    private void JobStep(float dt)
    {
        TimeInMission += dt;
        float remaining = MissionTotalTime - TimeInMission;
        // Negated so that a NaN also ends the job. Time is tested before the fires, so a last fire
        // going out on the step that uses up the time still counts as a failure.
        if (!(remaining > 0f))
        {
            MissionFailed(OutOfTimeReason, false);
            return;
        }

        if (MissionTimeRemainingInner is { } inner)
        {
            // After 90 s of 120 the anchor stands at 0.25, so the bar shrinks toward the left.
            inner.RightAnchor.Relative = 1f - TimeInMission / MissionTotalTime;
            inner.RightAnchor.Absolute = 0f;
            inner.UpdateAnchors();
        }
        ShowRemaining(remaining);

        TargetCalculations(out float distance, out float direction);
        ShowTarget(distance, direction);

        if (ActiveFireGroup is null || ActiveFireGroup.IsAllFiresExtinguished())
        {
            MissionComplete();
            return;
        }
        UpdateStage(distance);
    }

    private void UpdateStage(float distance)
    {
        if (IsPlayerInTruck())
        {
            if (distance > T.NearFireDistance)
            {
                if (JobState != (int)Stage.Driving)
                {
                    SetBrief(MissionTexts.FollowArrow);
                    HideTutorials();
                    JobState = (int)Stage.Driving;
                }
                return;
            }
            // Once the parking brief is up it stays until the player gets out or drives beyond
            // NearFireDistance.
            if (JobState == (int)Stage.Park) return;
            HideTutorials();
            if (HasCompletedTutorial) return;
            bool flying = IsFlightMode(), grounded = IsTruckGrounded();
            if (!flying && grounded && distance <= T.ParkDistance)
            {
                SetBrief(MissionTexts.ParkAndGetOut);
                ShowTutorial(Hint.GetOut);
                JobState = (int)Stage.Park;
                PlayRadio(Rng01() ? SoundManager.SoundList.Radio_OnScene1 : SoundManager.SoundList.Radio_OnScene2);
            }
            else if (!grounded)
            {
                // Landing has no stage of its own, so JobState is unchanged and this branch runs
                // again on each step in the air.
                SetBrief(MissionTexts.Land);
                ShowTutorial(Hint.Land);
            }
            return;
        }

        if (IsHoseOn())
        {
            if (JobState == (int)Stage.Spraying) return;
            SetBrief(MissionTexts.PutOutFires);
            HideTutorials();
            JobState = (int)Stage.Spraying;
            return;
        }
        if (JobState == (int)Stage.AimHose) return;
        SetBrief(MissionTexts.AimHose);
        HideTutorials();
        if (!HasCompletedTutorial) ShowTutorial(Hint.TurnOnHose);
        JobState = (int)Stage.AimHose;
    }

    private static bool Rng01() => Engine.Platform.Rng.Range(0, 2) == 0;

    private void SetBrief(string text)
    {
        if (MissionBriefLabel is not null) MissionBriefLabel.Text = text;
    }

    /// <summary>
    /// Distance (3D, metres) from the active truck to the group's target point, and the arrow's
    /// screen angle: the ground bearing turned by the camera's heading, 0 pointing up.
    /// </summary>
    public void TargetCalculations(out float TargetDistance, out float TargetDirection)
    {
        Vector3 p = TruckPosition();
        Vector3 m = ActiveFireGroup?.MedianPosition ?? p;
        float dx = m.X - p.X, dz = m.Z - p.Z;
        // With camera yaw 0, a target along +Z gives 90 - 90 = 0, and one along +X gives -90;
        // turning the camera to yaw 90 brings the latter to 0.
        TargetDirection = MathF.Atan2(dz, dx) * MathX.Rad2Deg + CameraYaw() - 90f;
        TargetDistance = Vector3.Distance(p, m);
    }

    private void ShowTarget(float distance, float direction)
    {
        if (MissionArrowTransform is { } arrow) arrow.LocalEulerAngles = new Vector3(0f, 0f, direction);
        if (MissionDistanceLabel is null) return;
        int key = MissionTexts.DistanceKey(distance);
        if (key == _shownDistance) return;
        _shownDistance = key;
        MissionDistanceLabel.Text = MissionTexts.Distance(distance);
    }

    private void ShowRemaining(float remaining)
    {
        // The cap avoids casting a float beyond the int range; 59.9 and 59.4 both give 59 and
        // write once.
        if (MissionTimeRemainingLabel is null) return;
        // The shown text changes once a second.
        int second = remaining >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(remaining);
        if (second == _shownSecond) return;
        _shownSecond = second;
        MissionTimeRemainingLabel.Text = MissionTexts.Time(remaining);
    }

    /// <summary>"mm:ss": whole minutes and whole seconds, each at least two digits.</summary>
    public static string FormatTime(float InTime) => MissionTexts.FormatTime(InTime);
}
