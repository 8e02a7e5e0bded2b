using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Flight;
using Emberline.Game.Vehicles;
using Emberline.World.Audio;
using Emberline.World.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;

namespace Emberline.World.Scene;

// Wings and flight on every truck, the flight switch on the keys, the pad and the HUD.
public static partial class GameSceneBuilder
{
    private static void BuildFlight(GameSceneContext ctx)
    {
        if (ctx.Roster is not { } roster) return;
        // The flight model keeps the grounded flag, also in the garage.
        roster.WriteGroundedFlag = false;
        FlightTuning flight = FlightTunings.Flight();
        WingTuning wings = FlightTunings.Wings();
        for (int id = 0; id < roster.Vehicles.Count && id < TruckRoster.Trucks.Length; id++)
        {
            VehicleData v = roster.Vehicles[id];
            if (v.Container is not { } truck) continue;
            AudioSource wind = WindSource(truck);
            FlightHandler handler = truck.AddComponent<FlightHandler>(f =>
            {
                f.Tuning = flight;
                f.WindSource = wind;
            });
            handler.availableWings.AddRange(WingSetBuilder.BuildAll(TruckRoster.Trucks[id], truck.Transform, handler, wings));
            ctx.FlightHandlers.Add(handler);
        }

        FlightSwitch sw = new GameObject("Flight Switch", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<FlightSwitch>();
        if (ctx.DrivingHud is { } hud && ctx.UiRoot is { } ui)
        {
            ButtonHandler fly = NewButton(hud.Transform, "Fly Button", FlightSwitch.FlyCaption, Action.fly, 0f, 0f, 150f, 54f, primary: true, fontSize: 22);
            fly.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 168f + 4 * 64f, ui.Transform);
            ctx.ControllerInputDisableObjects.Add(fly.GameObject);
            sw.Caption = CaptionOf(fly.GameObject);
        }
    }

    private static AudioSource WindSource(GameObject truck)
    {
        var go = new GameObject("Wind Audio", truck.Transform, new System.Numerics.Vector3(0f, 2f, 0f)) { Layer = truck.Layer };
        return go.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Get(ClipNames.WindLoop);
            a.Loop = true;
            a.Volume = 0f;
            a.SpatialBlend = 0f;
            a.OutputMixer = AudioMixer.Main;
        });
    }
}
