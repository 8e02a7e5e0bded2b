using System.Numerics;

namespace Emberline.World.Maps.Data;

/// <summary>
/// A fire job's site: its fires, an optional preset target point and the place on the street
/// where the truck can park to reach every fire with the hose.
/// </summary>
public sealed class FireGroupData
{
    /// <summary>The place the radio text names ("Dalorium Museum").</summary>
    public string Place = "";

    public List<FireSiteData> Fires = new();

    /// <summary>Zero when unset: the group then aims at the mean of its fires.</summary>
    public Vector3 MedianPosition;

    /// <summary>A kerb-side spot on a street within hose reach of every fire.</summary>
    public Vector3 ParkingPosition;

    public Vector3 MeanFirePosition
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            foreach (FireSiteData f in Fires) sum += f.Position;
            return Fires.Count == 0 ? Vector3.Zero : sum / Fires.Count;
        }
    }

    /// <summary>The point the job's arrow and timer use.</summary>
    public Vector3 Target => MedianPosition == Vector3.Zero ? MeanFirePosition : MedianPosition;
}
