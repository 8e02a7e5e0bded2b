using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Vehicles;

/// <summary>
/// Flashes a truck's siren lights while the siren is on. Each light runs its own cycle of
/// start, on and wait times in game time, so lights with different timings make the pattern.
/// </summary>
public sealed class SirenHandler : Component
{
    public bool SirenActive;
    public List<FlareLight> SirenLights = new();
    public List<float> SirenTimingsStart = new();
    public List<float> SirenTimingsEnd = new();
    public List<float> SirenTimingsWait = new();
    public List<float> SirenCounters = new();

    protected override void Awake()
    {
        for (int i = SirenCounters.Count; i < SirenLights.Count; i++) SirenCounters.Add(0f);
    }

    public void SetSirenState(bool Active)
    {
        SirenActive = Active;
        if (!Active)
            foreach (FlareLight l in SirenLights) l.SetOn(false);
    }

    public void CounterReset()
    {
        for (int i = 0; i < SirenCounters.Count; i++) SirenCounters[i] = 0f;
        foreach (FlareLight l in SirenLights) l.SetOn(false);
    }

    protected override void Update()
    {
        if (!SirenActive) return;
        float dt = Clock.DeltaTime;
        int n = Math.Min(SirenLights.Count, Math.Min(SirenCounters.Count, Math.Min(SirenTimingsStart.Count, Math.Min(SirenTimingsEnd.Count, SirenTimingsWait.Count))));
        for (int i = 0; i < n; i++)
        {
            float s = SirenTimingsStart[i], e = SirenTimingsEnd[i], w = SirenTimingsWait[i];
            float c = SirenCounters[i];
            c = c >= s + e + w ? 0f : c + dt;
            SirenCounters[i] = c;
            SirenLights[i].SetOn(s <= c && c <= s + e);
        }
    }
}
