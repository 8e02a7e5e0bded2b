
/*
 * Says what object a PropData is; PropBehaviour separately sets how it reacts.
 */
namespace Emberline.World.Maps.Data;

public enum PropKind
{
    StreetLamp,
    Bench,
    BusStop,
    TrafficCone,
    Barrier,
    Bin,
    Hydrant,
    Dumpster,
    Crate,
    ParkedCar,
    WreckedCar,
    Boat,
    Bollard,
    Rock,
    Bush,
}
