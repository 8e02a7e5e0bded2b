/*
 * Fills the truck list with figures read from VehicleManager. Enabling the component runs
 * UpdateScreen, which writes the overall totals and then one BikeSelection per vehicle, matched by
 * index. ThresholdText words what a truck still lacks, and SetFill turns a figure into the length
 * of a bar. Nothing here refreshes by itself while the list stays open, so code that changes the
 * figures must call UpdateScreen.
 */
using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Vehicles;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Vehicles;

/// <summary>One entry of the truck list (index = vehicle id).</summary>
public sealed class BikeSelection
{
    /// <summary>
    /// The widgets are optional: UpdateScreen tests each one for null before writing, so an entry
    /// may leave some unset.
    /// </summary>
    public Label? UnlockMethodLabel;
    public Label? BottomLabel;
    public GameObject? LockOverlay;
    public Label? TopSpeedValue;
    public Label? WaterCapacityValue;
    public Label? MileageValue;
    public Widget? TopSpeedInnerBar;
    public Widget? WaterCapacityInnerBar;
    public GameObject? BackgroundCar;
}

/// <summary>The truck list: each truck's top speed, water, mileage and what is still missing to its thresholds.</summary>
public sealed class BikeSelectUpdater : Component
{
    public const string UnlockedText = "Unlocked! Tap to drive!";

    /// <summary>
    /// The first component to wake holds this, and only that one clears it when destroyed, so a
    /// later duplicate cannot take it away.
    /// </summary>
    public static BikeSelectUpdater? Instance { get; private set; }

    public Label? MilesDrivenLabel;
    public List<BikeSelection> BikeOptions = new();

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        UpdateScreen();
        GameManager.Instance?.SetIngameBikeSelectFlashState(false);
    }

    public void UpdateScreen()
    {
        // Without a vehicle manager the labels and bars keep what they last showed.
        if (VehicleManager.Instance is not { } roster) return;
        // The invariant culture keeps a point as the decimal mark whatever the device's language,
        // as in 12.50.
        if (MilesDrivenLabel is not null)
            MilesDrivenLabel.Text = "[FFEE00][b]" + roster.TotalDriveDistance.ToString("0.00", CultureInfo.InvariantCulture)
                + "[/b][-] total miles driven\n[sup][FFBB00]" + VehicleManager.TotalJobsCompleted().ToString(CultureInfo.InvariantCulture)
                + "[-] total jobs completed[/sup]";
        // Stops at the shorter of the two lists, so spare entries or spare vehicles are left
        // alone.
        for (int i = 0; i < BikeOptions.Count && i < roster.Vehicles.Count; i++)
        {
            BikeSelection e = BikeOptions[i];
            VehicleData v = roster.Vehicles[i];
            if (e.BottomLabel is not null) e.BottomLabel.Text = UnlockedText;
            // A truck not yet shown has not gathered its components; its controller holds the figure.
            float m = v.CarScript?.SelfVehicleController is not null ? v.CarScript.GetMaxSpeed()
                : v.Container?.GetComponent<VehicleController>()?.MaxForwardSpeed ?? 0f;
            // Halves round to the even number, so 62.5 shows as 62 MPH.
            if (e.TopSpeedValue is not null) e.TopSpeedValue.Text = MathF.Round(m, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " MPH";
            // WaterCapacity is a share of 3000 litres: 0.5 shows as 1500L and, used directly as
            // the fill below, half a bar.
            if (e.WaterCapacityValue is not null)
                e.WaterCapacityValue.Text = MathF.Round(v.WaterCapacity * 3000f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "L";
            if (e.MileageValue is not null) e.MileageValue.Text = v.Mileage.ToString("0.00", CultureInfo.InvariantCulture) + " mi";
            // The speed bar is full at 150: a truck with 75 fills half of it, and one with 180
            // gives 1.2, which SetFill cuts to 1.
            SetFill(e.TopSpeedInnerBar, m / 150f);
            SetFill(e.WaterCapacityInnerBar, v.WaterCapacity);
            if (e.UnlockMethodLabel is not null) e.UnlockMethodLabel.Text = ThresholdText(roster, i);
            // The background car is switched on only for entries that have an overlay to hide.
            if (e.LockOverlay is not null)
            {
                e.LockOverlay.SetActive(false);
                e.BackgroundCar?.SetActive(true);
            }
        }
    }

    /// <summary>What is still missing to truck <paramref name="id"/>'s thresholds.</summary>
    public static string ThresholdText(VehicleManager roster, int id)
    {
        // Miles are tested before jobs, so a truck short of both shows only the miles until those
        // are driven.
        if (!roster.HasEnoughMiles(id))
            return "[b][33FF33]DRIVE " + roster.MilesNeededVehicle(id).ToString("0.00", CultureInfo.InvariantCulture) + "MILES[-][/b]";
        if (!roster.HasEnoughJobs(id))
            return "[b][33FF33]COMPLETE " + roster.JobsNeededVehicle(id).ToString(CultureInfo.InvariantCulture) + " JOBS[-][/b]";
        return "[b][33FF33]Locked![-][/b]";
    }

    /// <summary>An inner bar's fill: its right edge at <paramref name="fill"/> of the bar, never past its end.</summary>
    private static void SetFill(Widget? bar, float fill)
    {
        if (bar is null) return;
        // Only the right edge moves, as a share of the width from 0 to 1; UpdateAnchors then
        // applies the new anchor.
        bar.RightAnchor.Relative = Math.Clamp(fill, 0f, 1f);
        bar.UpdateAnchors();
    }
}
