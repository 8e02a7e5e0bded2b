/*
 * Gives each truck a FlightHandler with its wind sound and wing sets, then builds the landing
 * marker, the flight switch and its HUD button. BuildFlight drives it all: WindSource supplies the
 * audio, and BuildLandingMarker makes the meshes and the component that works them. The results go
 * into the shared GameSceneContext, so the roster must be there beforehand, and the driving HUD
 * and UI root too if the fly button is wanted.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Rendering;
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
        // Without a roster nothing here is built, the marker and the switch included.
        if (ctx.Roster is not { } roster) return;
        // The flight model keeps the grounded flag, also in the garage.
        roster.WriteGroundedFlag = false;
        // One instance of each tuning serves the whole roster, so changing a value on it later
        // reaches all the trucks.
        FlightTuning flight = FlightTunings.Flight();
        WingTuning wings = FlightTunings.Wings();
        // The id indexes both the roster and TruckRoster.Trucks, so the shorter list sets the end.
        for (int id = 0; id < roster.Vehicles.Count && id < TruckRoster.Trucks.Length; id++)
        {
            VehicleData v = roster.Vehicles[id];
            // A vehicle without a container gets no handler, so positions in ctx.FlightHandlers
            // can lag behind vehicle ids.
            if (v.Container is not { } truck) continue;
            AudioSource wind = WindSource(truck);
            FlightHandler handler = truck.AddComponent<FlightHandler>(f =>
            {
                f.Tuning = flight;
                f.WindSource = wind;
            });
            // BuildAll takes the handler itself, so the component has to exist before its wings.
            handler.availableWings.AddRange(WingSetBuilder.BuildAll(TruckRoster.Trucks[id], truck.Transform, handler, wings));
            ctx.FlightHandlers.Add(handler);
        }

        BuildLandingMarker(ctx);
        FlightSwitch sw = new GameObject("Flight Switch", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<FlightSwitch>();
        if (ctx.DrivingHud is { } hud && ctx.UiRoot is { } ui)
        {
            ButtonHandler fly = NewButton(hud.Transform, "Fly Button", FlightSwitch.FlyCaption, Action.fly, 0f, 0f, 150f, 54f, primary: true, fontSize: 22);
            fly.GetComponent<Widget>()!.Pin(Pivot.BottomRight, -24f, 168f + 4 * 64f, ui.Transform);
            ctx.ControllerInputDisableObjects.Add(fly.GameObject);
            sw.Caption = CaptionOf(fly.GameObject);
        }
    }

    /// <summary>The ring on the ground by a job's fire and the arrow bobbing over it, seen from the air.</summary>
    private static void BuildLandingMarker(GameSceneContext ctx)
    {
        var ringColor = new Color(1f, 0.78f, 0.15f);
        var ring = new MeshBuilder();
        const int segments = 32;
        const float inner = 6.4f, outer = 7.6f, lift = 0.12f;
        for (int i = 0; i < segments; i++)
        {
            // Each segment spans 11.25 degrees. The last one ends at Tau * 32 / 32, a full turn,
            // which closes the ring.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float r, float a) => new(MathF.Sin(a) * r, lift, MathF.Cos(a) * r);
            ring.AddQuad(P(inner, a0), P(inner, a1), P(outer, a1), P(outer, a0), ringColor);
        }
        // A cross in the middle, so the ring reads as a target.
        ring.AddBox(new Vector3(0f, lift, 0f), new Vector3(3.2f, 0.04f, 0.5f), ringColor);
        ring.AddBox(new Vector3(0f, lift, 0f), new Vector3(0.5f, 0.04f, 3.2f), ringColor);
        var arrow = new MeshBuilder();
        // Point down: a four-sided head under a square shaft, large enough to find from a few hundred metres up.
        Vector3 tip = Vector3.Zero, a = new(-2.6f, 3f, -2.6f), b = new(2.6f, 3f, -2.6f), c = new(2.6f, 3f, 2.6f), d = new(-2.6f, 3f, 2.6f);
        // The tip sits at the mesh origin, so the arrow object's position is the point itself. The
        // head has no cap at height 3; the double-sided material keeps its inner faces visible
        // from above.
        arrow.AddTri(tip, b, a, ringColor);
        arrow.AddTri(tip, c, b, ringColor);
        arrow.AddTri(tip, d, c, ringColor);
        arrow.AddTri(tip, a, d, ringColor);
        arrow.AddBox(new Vector3(0f, 5.5f, 0f), new Vector3(1.6f, 5f, 1.6f), ringColor);

        var marker = new GameObject("Landing Marker");
        var material = new Material(Color.White) { Name = "Landing Marker", Unlit = true, DoubleSided = true };
        marker.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = ring.ToMesh("landing ring");
            m.Material = material;
        });
        // As a child of the marker, the arrow moves and hides with the ring.
        var arrowObj = new GameObject("Arrow", marker.Transform, new Vector3(0f, LandingMarker.ArrowHeight, 0f));
        arrowObj.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = arrow.ToMesh("landing arrow");
            m.Material = material;
        });
        // The marker starts hidden. LandingMarker sits on a separate object, so switching the
        // marker off does not switch off the component that holds it.
        marker.SetActive(false);
        new GameObject("Landing Check", (ctx.ManagersRoot ?? new GameObject("Managers")).Transform).AddComponent<LandingMarker>(l =>
        {
            l.Marker = marker;
            l.Arrow = arrowObj.Transform;
        });
    }

    /// <summary>
    /// The loop starts at zero volume and stays unheard until something raises it; BuildFlight
    /// hands the source to the truck's FlightHandler.
    /// </summary>
    private static AudioSource WindSource(GameObject truck)
    {
        var go = new GameObject("Wind Audio", truck.Transform, new Vector3(0f, 2f, 0f)) { Layer = truck.Layer };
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
