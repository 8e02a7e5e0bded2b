/*
 * Builds the two shared layout objects through which settings and analytics records are turned
 * into save messages and back. Each chained call appends one member, pairing a stored name and
 * primitive kind with a getter used by Write and a setter used by Read. Write emits values in
 * chain order, while Read looks each member up by name and throws if one is absent. Adding or
 * renaming an entry therefore makes messages saved without that name unreadable.
 */
using Emberline.Game.Core.Flow;
using C = Emberline.Game.Core.Flow.GameManager.ControlMethods;

namespace Emberline.Game.Core.Save;

/// <summary>The stored layouts of the two saved records; names and order are the save format.</summary>
internal static class SaveRecordFormats
{
    /// <summary>
    /// SettingsStore has no parameterless constructor, so Read starts from CreateDefault and then
    /// overwrites each listed member. ControlMethod passes through int casts and is the one nested
    /// object here: Write gives it id -3, the negated number after library id 2. Its type string
    /// must match the stored one exactly, with '+' marking a nested type.
    /// </summary>
    public static readonly SaveRecordLayout<SettingsStore> Settings =
        new SaveRecordLayout<SettingsStore>("SettingsStore", SettingsStore.CreateDefault)
            .Flag("SoundEnabled", r => r.SoundEnabled, (r, v) => r.SoundEnabled = v)
            .Flag("MusicEnabled", r => r.MusicEnabled, (r, v) => r.MusicEnabled = v)
            .Enum("ControlMethod", "GameManager+ControlMethods", r => (int)r.ControlMethod, (r, v) => r.ControlMethod = (C)v)
            .Flag("IsRightHanded", r => r.IsRightHanded, (r, v) => r.IsRightHanded = v)
            .Float("RotationSensitivity", r => r.RotationSensitivity, (r, v) => r.RotationSensitivity = v);

    /// <summary>
    /// With no enum entry, these values are all written inline and need no nested ids. The method
    /// chosen sets both the type declared in the header and the typed getter used on reading, so
    /// changing Int to Float alters the format. Mileage has one named member per index, 0 to 3.
    /// </summary>
    public static readonly SaveRecordLayout<AnalyticsStore> Analytics =
        new SaveRecordLayout<AnalyticsStore>("AnalyticsStore", () => new AnalyticsStore())
            .Int("TotalPlays", r => r.TotalPlays, (r, v) => r.TotalPlays = v)
            .Float("TotalPlayTime", r => r.TotalPlayTime, (r, v) => r.TotalPlayTime = v)
            .Int("TotalLaunches", r => r.TotalLaunches, (r, v) => r.TotalLaunches = v)
            .Int("TotalCompleted", r => r.TotalCompleted, (r, v) => r.TotalCompleted = v)
            .Int("TotalFailed", r => r.TotalFailed, (r, v) => r.TotalFailed = v)
            .Int("TotalSkipped", r => r.TotalSkipped, (r, v) => r.TotalSkipped = v)
            .Int("TotalRetries", r => r.TotalRetries, (r, v) => r.TotalRetries = v)
            .Int("LastSelectedVehicleID", r => r.LastSelectedVehicleID, (r, v) => r.LastSelectedVehicleID = v)
            .Int("TotalLevelsUnlocked", r => r.TotalLevelsUnlocked, (r, v) => r.TotalLevelsUnlocked = v)
            .Int("TotalJobsCompleted", r => r.TotalJobsCompleted, (r, v) => r.TotalJobsCompleted = v)
            .Int("TotalJobsFailed", r => r.TotalJobsFailed, (r, v) => r.TotalJobsFailed = v)
            .Float("MileageVehicle0", r => r.MileageVehicle0, (r, v) => r.MileageVehicle0 = v)
            .Float("MileageVehicle1", r => r.MileageVehicle1, (r, v) => r.MileageVehicle1 = v)
            .Float("MileageVehicle2", r => r.MileageVehicle2, (r, v) => r.MileageVehicle2 = v)
            .Float("MileageVehicle3", r => r.MileageVehicle3, (r, v) => r.MileageVehicle3 = v)
            .Flag("HasSeenIntroTutorial", r => r.HasSeenIntroTutorial, (r, v) => r.HasSeenIntroTutorial = v)
            .Flag("HasSelectedControls", r => r.HasSelectedControls, (r, v) => r.HasSelectedControls = v)
            .Flag("HasHadRatePopup", r => r.HasHadRatePopup, (r, v) => r.HasHadRatePopup = v)
            .Flag("HasHadRepeatedRatePopup", r => r.HasHadRepeatedRatePopup, (r, v) => r.HasHadRepeatedRatePopup = v)
            .Flag("HasSubmittedHighRating", r => r.HasSubmittedHighRating, (r, v) => r.HasSubmittedHighRating = v);
}
