
namespace Emberline.World.Maps.Data;

/// <summary>How a prop reacts to the truck.</summary>
public enum PropBehaviour
{
    /// <summary>Part of the merged static scenery.</summary>
    Static,

    /// <summary>Frozen in place until the truck touches it.</summary>
    Frozen,

    /// <summary>Knocked loose by a hit and put back after a while.</summary>
    KnockLoose,

    /// <summary>Replaced by debris when hit hard.</summary>
    Breakable,
}
