/*
 * Keeps one siren choice per truck and makes its sound and lights follow it. NextSiren and
 * ToggleSiren only pick a type; ChangeSirenType stores it on the active truck, stops the siren
 * sources across the roster and starts the chosen one. SilenceSiren turns off a truck that is
 * being swapped out, which ChangeSirenType can't do because it acts on the active truck.
 */
using Emberline.Engine.Audio;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Vehicles;

// Siren selection: sounds from the truck's engine audio, lights from its siren handler.
public sealed partial class VehicleManager
{
    public void ChangeSirenType(SirenTypes Type)
    {
        VehicleData? active = GetActiveVehicle();
        if (active is null) return;
        // The stinger source stands for having a siren at all, so without it a request for Wail
        // also ends as None.
        if (!HasActiveVehicleGotSiren()) Type = SirenTypes.None;
        active.ActiveSirenType = Type;
        // Comes after the type is stored, since ActiveSirenName reads the stored value.
        RefreshSirenLabel();

        foreach (VehicleData v in Vehicles)
        {
            VehicleHandler? car = v.CarScript;
            if (car is null) continue;
            // Stopping all three first keeps the previous sound from playing on under the new one.
            car.GetSirenSource(SirenTypes.Stinger)?.Stop();
            car.GetSirenSource(SirenTypes.Wail)?.Stop();
            car.GetSirenSource(SirenTypes.Yelp)?.Stop();
        }

        if (Type == SirenTypes.None)
        {
            active.Siren?.SetSirenState(false);
            return;
        }
        AudioSource? source = active.CarScript?.GetSirenSource(Type);
        if (source is null) return;
        source.Play();
        active.Siren?.SetSirenState(true);
    }

    /// <summary>
    /// Leaves the label alone; OnVehicleChanged refreshes it afterwards.
    /// </summary>
    private static void SilenceSiren(VehicleData v)
    {
        v.ActiveSirenType = SirenTypes.None;
        v.Siren?.SetSirenState(false);
        if (v.CarScript is not { } car) return;
        car.GetSirenSource(SirenTypes.Stinger)?.Stop();
        car.GetSirenSource(SirenTypes.Wail)?.Stop();
        car.GetSirenSource(SirenTypes.Yelp)?.Stop();
    }

    /// <summary>None → Stinger → Wail → Yelp → None.</summary>
    public void NextSiren()
    {
        VehicleData? active = GetActiveVehicle();
        if (active is null) return;
        SirenTypes next = active.ActiveSirenType switch
        {
            SirenTypes.None => SirenTypes.Stinger,
            SirenTypes.Stinger => SirenTypes.Wail,
            SirenTypes.Wail => SirenTypes.Yelp,
            _ => SirenTypes.None,
        };
        ChangeSirenType(next);
    }

    public bool IsActiveVehicleSirenOn() => GetActiveVehicle() is { } v && v.ActiveSirenType != SirenTypes.None;

    public bool HasActiveVehicleGotSiren() => GetActiveVehicle()?.CarScript?.GetSirenSource(SirenTypes.Stinger) is not null;

    /// <summary>The siren button's toggle: off when on, the stinger when off. False when the truck has no siren.</summary>
    public bool ToggleSiren()
    {
        if (!HasActiveVehicleGotSiren())
        {
            // Still called here, to clear a stored type and switch the lights off.
            ChangeSirenType(SirenTypes.None);
            return false;
        }
        ChangeSirenType(IsActiveVehicleSirenOn() ? SirenTypes.None : SirenTypes.Stinger);
        return true;
    }

    /// <summary>
    /// Indexed by enum value, which matches only while the SirenTypes values run from 0 without
    /// gaps.
    /// </summary>
    private static readonly string[] s_sirenNames = Enum.GetNames<SirenTypes>();

    /// <summary>The name of the active truck's siren type, as the siren label shows it.</summary>
    public string ActiveSirenName()
    {
        int t = (int)(GetActiveVehicle()?.ActiveSirenType ?? SirenTypes.None);
        return t >= 0 && t < s_sirenNames.Length ? s_sirenNames[t] : s_sirenNames[0];
    }

    private static void RefreshSirenLabel() => IngameLabelManager.Instance?.UpdateLabel(IngameLabelManager.LabelType.Siren, "");
}
