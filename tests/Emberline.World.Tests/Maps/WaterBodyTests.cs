/*
 * Checks that the water colliders of maps 0 and 1 form one connected body per stretch of water.
 * Boxes from MapColliders.WaterBodies are first compared in pairs, then each water volume of the
 * map is looked up among them.
 */
using System.Numerics;
using Emberline.World.Maps.Data;
using Emberline.World.Maps.Generation;
using Emberline.World.Maps.Runtime;

namespace Emberline.World.Tests.Maps;

public sealed class WaterBodyTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>
    /// Compares X and Z only. The 0.01 allowance lets boxes share an edge: one ending at 10 and one
    /// starting at 10 do not overlap.
    /// </summary>
    private static bool Overlap(ColliderBox a, ColliderBox b)
        => a.Min.X < b.Max.X - 0.01f && b.Min.X < a.Max.X - 0.01f && a.Min.Z < b.Max.Z - 0.01f && b.Min.Z < a.Max.Z - 0.01f;

    [Theory]
    [MemberData(nameof(Maps))]
    public void EachBodyOfWaterIsOneVolumeAndNoTwoVolumesTouchOrOverlap(int id)
    {
        MapData map = MapCatalog.Get(id);
        List<ColliderBox> boxes = MapColliders.WaterBodies(map);
        float wrap = map.Wraps ? map.WrapSize : 0f;
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                (Vector3, Vector3) a = (boxes[i].Min, boxes[i].Max), b = (boxes[j].Min, boxes[j].Max);
                // Boxes of different bodies may not even touch, also across the seam of a wrapping
                // map; boxes of one body may touch but not overlap.
                if (boxes[i].Body != boxes[j].Body)
                    Assert.False(MapColliders.Touch(a, b, wrap), $"bodies {boxes[i].Body} and {boxes[j].Body} touch at {boxes[i].Min}..{boxes[i].Max} / {boxes[j].Min}..{boxes[j].Max}");
                else
                    Assert.False(Overlap(boxes[i], boxes[j]), $"boxes of body {boxes[i].Body} overlap");
            }
        // Every drawn stretch of water lies in exactly one body, all of it.
        foreach (WaterVolumeData w in map.Water)
        {
            var centre = (w.Min + w.Max) * 0.5f;
            // Collects the bodies with a box that holds the whole volume. Distinct makes two boxes
            // of one body count once.
            var holders = boxes.Where(b => b.Min.X <= w.Min.X + 0.01f && b.Max.X >= w.Max.X - 0.01f && b.Min.Z <= w.Min.Z + 0.01f && b.Max.Z >= w.Max.Z - 0.01f
                                           && b.Min.Y <= w.Min.Y + 0.01f && b.Max.Y >= w.Max.Y - 0.01f).Select(b => b.Body).Distinct().ToList();
            Assert.True(holders.Count == 1, $"water at {centre} lies in {holders.Count} bodies");
        }
        // Map 0: the river with both its bays is one body; map 1: the sea, the harbour and the river.
        Assert.Single(boxes.Select(b => b.Body).Distinct());
        Assert.True(boxes.Count(b => b.Body == 0) <= (map.Wraps ? 9 : 3), $"{boxes.Count} boxes");
    }
}
