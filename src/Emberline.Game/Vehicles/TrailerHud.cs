using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>Shows the trailer's HUD buttons only while the active truck tows a trailer.</summary>
public sealed class TrailerHud : Component
{
    public GameObject? Buttons;

    protected override void Update()
    {
        if (Buttons is null) return;
        bool tows = VehicleManager.Instance?.GetActiveVehicle()?.TrailerControl is not null;
        if (Buttons.ActiveSelf != tows) Buttons.SetActive(tows);
    }
}
