using Emberline.Engine.Scene;
using Emberline.Game.Traffic;

namespace Emberline.World.Maps.Traffic;

/// <summary>Makes a traffic network a slice each frame until it is whole, then removes itself.</summary>
public sealed class TrafficNetworkLoader : Component
{
    public IEnumerator<int>? Steps;
    public MapTrafficData? Data;
    public int LanesPerFrame = 800;

    public bool IsDone => Steps is null;

    protected override void Update()
    {
        int made = 0;
        while (Steps is not null && made < LanesPerFrame)
        {
            if (!Steps.MoveNext())
            {
                Done();
                return;
            }
            made += Steps.Current;
        }
    }

    /// <summary>Makes the rest now.</summary>
    public void Finish()
    {
        while (Steps is not null && Steps.MoveNext()) { }
        Done();
    }

    private void Done()
    {
        Steps?.Dispose();
        Steps = null;
        if (Data is not null) Data.FinishBuilding = null;
        Enabled = false;
    }
}
