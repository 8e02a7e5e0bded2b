/*
 * Names the wire outlines a WayGizmo can take: sphere or cube.
 */
namespace Emberline.Game.Traffic;

public enum WayGizmoShape
{
    WireSphere,
    WireCube,
}
