using Emberline.Game.Traffic;

namespace Emberline.Game.Core.Flow;

public sealed partial class GameManager
{
    private static void SetTrafficMap(int mapID)
    {
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        if (traffic is not null && traffic.HasTrafficData) traffic.SetActiveMap(mapID);
    }

    /// <summary>Fills the map's traffic once; traffic left from an earlier visit stays and is not topped up.</summary>
    private void PrefillTraffic()
    {
        TrafficLaneManager? traffic = TrafficLaneManager.Instance;
        if (traffic is null || !traffic.HasTrafficData || traffic.TotalAIVehicles > 0 || traffic.IsDespawning) return;
        int wanted = traffic.PrefillCount(ActiveMapID);
        if (wanted > 0) traffic.FillTraffic(wanted);
    }
}
