using System.Numerics;

namespace Emberline.Game.Maps;

/// <summary>
/// The wrap of a map whose opposite edges meet: a square of side <see cref="Size"/> (metres)
/// centred on the origin. All the wrap arithmetic lives here, so the truck crossing an edge, the
/// camera that moves with it, the chunks drawn at their copies nearest the camera and distances
/// across the edge all agree. A size of 0 is a map that does not wrap: every method then leaves
/// positions and differences as they are.
/// </summary>
public readonly record struct MapWrap(float Size)
{
    public static MapWrap None => default;

    public bool Wraps => Size > 0f;

    /// <summary>Distance from the centre to an edge.</summary>
    public float Half => Size * 0.5f;

    /// <summary>A difference along one axis taken the short way round: within ±<see cref="Half"/>.</summary>
    public float Nearest(float d) => Wraps ? d - Size * MathF.Round(d / Size) : d;

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/> on the ground, the short way round (height as it is).</summary>
    public Vector3 Delta(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        return new Vector3(Nearest(d.X), d.Y, Nearest(d.Z));
    }

    /// <summary><paramref name="p"/> brought into the square (height as it is).</summary>
    public Vector3 Fold(Vector3 p) => new(Nearest(p.X), p.Y, Nearest(p.Z));

    /// <summary>The move, by whole map sizes, that takes something at <paramref name="p"/> to its copy nearest <paramref name="eye"/>.</summary>
    public Vector3 ShiftToNearest(Vector3 p, Vector3 eye)
    {
        float dx = p.X - eye.X, dz = p.Z - eye.Z;
        return new Vector3(Nearest(dx) - dx, 0f, Nearest(dz) - dz);
    }

    /// <summary>
    /// Whether something at <paramref name="position"/> has reached an edge, and the move that
    /// brings it in at the opposite one (both axes at a corner). Exactly on an edge the check
    /// fires with no move along that axis.
    /// </summary>
    public bool CrossesEdge(Vector3 position, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (!Wraps) return false;
        float h = Half, x = position.X, z = position.Z;
        if (!(x >= h || z <= -h || x <= -h || z >= h)) return false;
        if (x > h) offset.X = -Size;
        else if (x < -h) offset.X = Size;
        if (z > h) offset.Z = -Size;
        else if (z < -h) offset.Z = Size;
        return true;
    }
}
