/*
 * Holds the fixed figures of the garage's trucks in one array, where a truck's index is its id.
 * TrailerTunings chooses its constants by the same index, and ChaseDistances copies one figure per
 * truck into an array in the same order.
 */
using Emberline.Engine.Rendering;

namespace Emberline.World.Vehicles;

/// <summary>The four trucks of the garage, in id order.</summary>
public static class TruckRoster
{
    /// <summary>
    /// Append new trucks at the end, since moving an entry changes its id and with it the tuning it
    /// gets. The miles and jobs needed rise with the id, from 0 and 0 up to 120 and 15. The array
    /// is shared by its callers and its slots can be overwritten, so treat it as read-only.
    /// </summary>
    public static readonly TruckSpec[] Trucks =
    [
        new TruckSpec
        {
            // Figures left out here take TruckSpec's defaults: this truck gets wheel radius 0.55,
            // the yellow stripe, all three siren flags true and CanTow false.
            Name = "Engine 9 Pumper", Style = TruckStyle.Pumper,
            Length = 9.2f, Width = 2.5f, Height = 3.1f, Axles = [2.6f, -2.7f], CabLength = 2.8f,
            BodyColor = new Color(0.78f, 0.06f, 0.05f), TrimColor = new Color(0.85f, 0.86f, 0.88f),
            MaxSpeed = 80f, MaxDriveForce = 26000f, Mass = 14000f,
            MilesNeeded = 0f, JobsNeeded = 0, WaterCapacity = 1f, ChaseDistance = 15f,
        },
        new TruckSpec
        {
            Name = "Tower Ladder 3", Style = TruckStyle.Ladder,
            Length = 11.6f, Width = 2.55f, Height = 3.3f, Axles = [3.6f, -2.3f, -3.6f], CabLength = 2.9f,
            BodyColor = new Color(0.72f, 0.05f, 0.06f), TrimColor = new Color(0.95f, 0.95f, 0.95f),
            MaxSpeed = 70f, MaxDriveForce = 30000f, Mass = 19000f, HasYelp = false,
            MilesNeeded = 25f, JobsNeeded = 3, WaterCapacity = 0.5f, ChaseDistance = 18f,
        },
        new TruckSpec
        {
            Name = "Heavy Rescue 1", Style = TruckStyle.Rescue,
            Length = 10.2f, Width = 2.55f, Height = 3.4f, Axles = [3.0f, -2.4f, -3.5f], CabLength = 2.7f,
            BodyColor = new Color(0.62f, 0.04f, 0.05f), TrimColor = new Color(0.7f, 0.72f, 0.75f),
            StripeColor = new Color(0.98f, 0.98f, 0.98f),
            MaxSpeed = 75f, MaxDriveForce = 30000f, Mass = 17000f, HasWail = false,
            MilesNeeded = 60f, JobsNeeded = 8, WaterCapacity = 0.8f, ChaseDistance = 16f, CanTow = true,
        },
        new TruckSpec
        {
            Name = "Crash Tender 7", Style = TruckStyle.CrashTender,
            Length = 12.0f, Width = 3.0f, Height = 3.6f, Axles = [3.9f, 1.3f, -1.6f, -3.9f], CabLength = 2.4f,
            WheelRadius = 0.65f, WheelWidth = 0.55f,
            BodyColor = new Color(0.78f, 0.86f, 0.12f), TrimColor = new Color(0.2f, 0.2f, 0.22f),
            StripeColor = new Color(0.9f, 0.1f, 0.05f),
            MaxSpeed = 65f, MaxDriveForce = 42000f, Mass = 26000f, HasWail = false, HasYelp = false,
            MilesNeeded = 120f, JobsNeeded = 15, WaterCapacity = 4f, ChaseDistance = 20f, CanTow = true,
        },
    ];

    /// <summary>Chase distances of the selection menu, by truck id.</summary>
    public static float[] ChaseDistances()
    {
        // A new array on each call, so a caller may change it without touching the roster. With
        // the present trucks it holds 15, 18, 16, 20.
        var d = new float[Trucks.Length];
        for (int i = 0; i < d.Length; i++) d[i] = Trucks[i].ChaseDistance;
        return d;
    }
}
