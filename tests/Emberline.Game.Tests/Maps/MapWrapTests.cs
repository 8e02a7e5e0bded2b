using System.Numerics;
using Emberline.Game.Maps;

namespace Emberline.Game.Tests.Maps;

public sealed class MapWrapTests
{
    private static readonly MapWrap City = new(4496f);

    [Theory]
    [InlineData(2249f, 0f, true, -4496f, 0f)]
    [InlineData(-2249f, 100f, true, 4496f, 0f)]
    [InlineData(10f, 2300f, true, 0f, -4496f)]
    [InlineData(2300f, -2300f, true, -4496f, 4496f)] // across a corner: both axes at once
    [InlineData(2247f, 2000f, false, 0f, 0f)]
    [InlineData(2248f, 0f, true, 0f, 0f)] // exactly on the edge: fires, no move along x
    public void CrossingAnEdgeBringsATruckInAtTheOppositeOne(float x, float z, bool fires, float dx, float dz)
    {
        bool wrapped = City.CrossesEdge(new Vector3(x, 3f, z), out Vector3 offset);
        Assert.Equal(fires, wrapped);
        Assert.Equal(new Vector3(dx, 0f, dz), offset);
    }

    [Fact]
    public void AMapThatDoesNotWrapLeavesEverythingAsItIs()
    {
        var far = new Vector3(1e6f, 2f, -3e5f);
        Assert.False(MapWrap.None.CrossesEdge(far, out _));
        Assert.False(new MapWrap(float.NaN).CrossesEdge(far, out _));
        Assert.Equal(far, MapWrap.None.Fold(far));
        Assert.Equal(Vector3.Zero, MapWrap.None.ShiftToNearest(far, Vector3.Zero));
        Assert.Equal(far, MapWrap.None.Delta(Vector3.Zero, far));
    }

    // Two points either side of the east edge are 20 m apart the short way round, and a chunk
    // far across the map is drawn as its copy next to an eye at the edge.
    [Theory]
    [InlineData(2238f, -2238f, 20f)]
    [InlineData(-2238f, 2238f, -20f)]
    [InlineData(100f, 300f, 200f)]
    [InlineData(-2000f, 2000f, -496f)]
    public void DifferencesGoTheShortWayRound(float from, float to, float expected)
    {
        var eye = new Vector3(from, 0f, 50f);
        var chunk = new Vector3(to, 7f, 50f);
        Assert.Equal(expected, City.Delta(eye, chunk).X, 3);
        Vector3 copy = chunk + City.ShiftToNearest(chunk, eye);
        Assert.Equal(from + expected, copy.X, 3);
        Assert.Equal(chunk.Y, copy.Y);
        Assert.Equal(to, City.Fold(copy).X, 3);
    }
}
