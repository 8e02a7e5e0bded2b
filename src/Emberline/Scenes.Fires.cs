using System.Globalization;
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;
using Emberline.World.Fires;
using Emberline.World.Maps.Data;

namespace Emberline;

public static partial class Scenes
{
    /// <summary>With the map viewer: lights this fire group of the map (a number), for looking at fires.</summary>
    public const string FireGroupVariable = "EMBERLINE_FIRE_GROUP";

    /// <summary>
    /// With a lit fire group: "1" puts it out with a water jet from the group's parking spot;
    /// "aside" sprays the road short of the fires, so they keep burning (for measuring).
    /// </summary>
    public const string FireJetVariable = "EMBERLINE_FIRE_JET";

    /// <summary>"0" builds the group but leaves it unlit: the same view without fires, for measuring.</summary>
    public const string FireLitVariable = "EMBERLINE_FIRE_LIT";

    /// <summary>
    /// Lights the fire group named by <see cref="FireGroupVariable"/> and, for the views "fire-far"
    /// (300 m down the street it is parked on), "fire-near" (from beside the truck's spot) and
    /// "fire-side", returns where the viewer stands; null when no group is asked for.
    /// </summary>
    private static (Vector3 Eye, Vector3 Target)? ViewerFire(MapData data, string? view)
    {
        string? asked = Environment.GetEnvironmentVariable(FireGroupVariable);
        if (!int.TryParse(asked, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return null;
        if (index < 0 || index >= data.FireGroups.Count)
        {
            Console.Error.WriteLine($"Emberline: map {data.Id} has no fire group {index} (0 to {data.FireGroups.Count - 1}).");
            return null;
        }
        FireGroupData site = data.FireGroups[index];
        FireGroupHandler group = FireSiteBuilder.BuildGroup(site, "Fire Group " + index, null, groundHeight: (x, z) => FireSiteBuilder.SurfaceHeight(data, x, z), map: data);
        if (Environment.GetEnvironmentVariable(FireLitVariable) != "0") group.SpawnFires();

        Vector3 target = site.Target;
        Vector3 park = site.ParkingPosition;
        MapQueries.NearestParking(data, park, out StreetEdge? edge);
        Vector3 along = Vector3.UnitZ;
        if (edge is not null)
        {
            Vector3 a = data.Nodes[edge.A].Position, b = data.EdgeEnd(edge);
            along = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        }
        // Look along the street from the side that has the fire ahead of it.
        if (Vector3.Dot(target - park, along) < 0f) along = -along;
        Vector3 toFire = Vector3.Normalize(new Vector3(target.X - park.X, 0f, target.Z - park.Z));

        string? jetMode = Environment.GetEnvironmentVariable(FireJetVariable);
        Vector3 nozzle = park + toFire * 4f + new Vector3(0f, 1.4f, 0f);
        if (jetMode == "1")
        {
            ParticleSystem jet = WaterJetBuilder.Jet(nozzle, target);
            jet.GameObject.AddComponent<JetOnBurningFires>(j => j.Group = group);
        }
        else if (jetMode == "aside")
        {
            WaterJetBuilder.Jet(nozzle, nozzle + toFire * 9f - new Vector3(0f, 1.4f, 0f));
        }

        return view?.Trim().ToLowerInvariant() switch
        {
            "fire-far" => (park - along * 300f + new Vector3(0f, 4f, 0f), target + new Vector3(0f, 6f, 0f)),
            "fire-side" => (park - toFire * 6f - along * 14f + new Vector3(0f, 3f, 0f), target + new Vector3(0f, 1.5f, 0f)),
            "fire-near" or _ => (park - toFire * 8f - along * 26f + new Vector3(0f, 5f, 0f), target + new Vector3(0f, 3f, 0f)),
        };
    }
}
