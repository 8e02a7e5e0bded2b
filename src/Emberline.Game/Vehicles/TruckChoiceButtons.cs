using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Vehicles;

/// <summary>The HUD's truck buttons: the one of the truck being driven is marked.</summary>
public sealed class TruckChoiceButtons : Component
{
    /// <summary>Each button's background and the mark shown while its truck is the active one, by truck id.</summary>
    public List<Sprite> Backgrounds = new();
    public List<GameObject> ActiveMarks = new();
    public Color IdleColor = Color.White;
    public Color ActiveColor = Color.White;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int active = VehicleManager.Instance?.ActiveVehicleId ?? -1;
        if (active == _shown) return;
        _shown = active;
        for (int i = 0; i < Backgrounds.Count; i++)
            if (Backgrounds[i] is { IsDestroyed: false } back) back.Color = i == active ? ActiveColor : IdleColor;
        for (int i = 0; i < ActiveMarks.Count; i++)
            if (ActiveMarks[i] is { IsDestroyed: false } mark) mark.SetActive(i == active);
    }
}
