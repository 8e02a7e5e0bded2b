/*
 * Supplies towing figures for the trucks in TruckRoster, keyed by position in its array. Create
 * walks the roster and asks For about each id, and For combines a hitch position worked out by
 * HitchPoint with constants written per truck. Nothing is cached, so each call builds new tuning
 * objects.
 */
using System.Numerics;
using Emberline.Game.Vehicles;

namespace Emberline.World.Vehicles;

/// <summary>How each roster truck tows, by id. The hitch sits on each truck's own towing point.</summary>
public static class TrailerTunings
{
    /// <summary>The towing point of a truck that can tow: on its rear rails, just behind the bumper.</summary>
    public static Vector3 HitchPoint(TruckSpec s) => new(0f, s.WheelRadius * 0.95f, -s.Length * 0.5f - 0.25f);

    /// <summary>
    /// The list index equals the truck id, because entries are added in roster order without
    /// skipping. Keep it that way if For ever returns null for a roster truck.
    /// </summary>
    public static List<TrailerHitchTuning?> Create()
    {
        var list = new List<TrailerHitchTuning?>(TruckRoster.Trucks.Length);
        for (int id = 0; id < TruckRoster.Trucks.Length; id++) list.Add(For(id));
        return list;
    }

    public static TrailerHitchTuning? For(int id)
    {
        // Guards the array access below; an id outside the roster gives null instead of an
        // exception.
        if (id < 0 || id >= TruckRoster.Trucks.Length) return null;
        // For id 2, radius 0.55 and length 10.2 give y = 0.5225 and z = -5.35.
        Vector3 hitch = HitchPoint(TruckRoster.Trucks[id]);
        // The arms go by roster position, so reordering Trucks hands a truck another one's
        // figures. The last arm serves id 3 and would also catch trucks appended later.
        return id switch
        {
            0 => new TrailerHitchTuning
            {
                Anchor = hitch, ConnectedMassScale = 10f, BreakForce = 500000f, SpecialRate = 0.25f,
                BrokenForceDivisor = 1.4f, BrokenSpeedFactor = 1f / 2.8f,
                FirstPartClosed = new Vector3(-90f, 180f, 180f), FirstPartOpenX = 12f,
            },
            1 => new TrailerHitchTuning
            {
                Anchor = hitch, ConnectedMassScale = 12f, BreakForce = 500000f, SpecialRate = 0.75f,
                BrokenForceDivisor = 1.4f, BrokenSpeedFactor = 0.5f,
                FirstPartClosed = new Vector3(-70f, 180f, 0f), FirstPartOpenX = -47.5f,
            },
            2 => new TrailerHitchTuning
            {
                Anchor = hitch, ConnectedMassScale = 10f, BreakForce = 500000f, SpecialRate = 0.5f,
                BrokenForceDivisor = 1.4f, BrokenSpeedFactor = 1f / 1.8f,
                FirstPartClosed = new Vector3(-90f, 180f, 180f), FirstPartOpenX = -79.5f,
                SecondPartClosed = new Vector3(-90f, 0f, 0f), SecondPartOpenX = -45f,
            },
            _ => new TrailerHitchTuning
            {
                Anchor = hitch, ConnectedMassScale = 12f, BreakForce = 750000f, SpecialRate = 0.75f,
                BrokenForceDivisor = 1.25f, BrokenSpeedFactor = 1f / 1.8f,
                FirstPartClosed = new Vector3(-75f, 180f, 180f), FirstPartOpenX = 30f,
            },
        };
    }
}
