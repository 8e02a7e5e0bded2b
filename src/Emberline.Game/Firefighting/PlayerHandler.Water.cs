/*
 * Ramps the water's emission rate and gravity toward their on or off values and makes the sound
 * follow. ToggleHose flips IsHoseActive and starts the sound at once; repeated calls to
 * UpdateWaterFlow then make the gradual change, while ForceDisableHose jumps straight to the off
 * state.
 */
using Emberline.Engine.Mathematics;

namespace Emberline.Game.Firefighting;

// The hose's flow: on in 0.05 s, dying away over 2 s with a drooping end, and its sound.
public sealed partial class PlayerHandler
{
    public void UpdateWaterFlow(float dt)
    {
        float baseRate = BaseWaterEmissionRate;
        if (IsHoseActive)
        {
            if (CurWaterEmissionRate < baseRate)
            {
                CurWaterEmissionRate = MathF.Min(baseRate, CurWaterEmissionRate + dt * 20f * baseRate);
                ApplyEmission();
            }
            if (CurGravityModifier > BaseGravityModifier)
            {
                // Gravity falls ten times faster than it rises: with a base of 0.1, going from 1
                // to 0.1 takes 0.09 s here, and the way back 0.9 s.
                CurGravityModifier = MathF.Max(BaseGravityModifier, CurGravityModifier - dt * 100f * BaseGravityModifier);
                ApplyGravity();
            }
        }
        else
        {
            if (CurWaterEmissionRate > 0f)
            {
                CurWaterEmissionRate = MathF.Max(0f, CurWaterEmissionRate - dt * 0.5f * baseRate);
                ApplyEmission();
            }
            if (CurGravityModifier < 1f)
            {
                CurGravityModifier = MathF.Min(1f, CurGravityModifier + dt * 10f * BaseGravityModifier);
                ApplyGravity();
            }
        }

        if (WaterHoseSound is null) return;
        // The sound outlasts the switch-off until this share reaches zero; a base rate of zero
        // counts as no flow, which avoids dividing by it.
        float a = baseRate > 0f ? CurWaterEmissionRate / baseRate : 0f;
        if (a <= 0f && !IsHoseActive)
        {
            if (WaterHoseSound.IsPlaying) WaterHoseSound.Stop();
            return;
        }
        // At a quarter of the flow the volume is 0.25, but the pitch stays at 0.5.
        WaterHoseSound.Pitch = MathX.Clamp(a, 0.5f, 1f);
        WaterHoseSound.Volume = a;
    }

    public void ToggleHose()
    {
        IsHoseActive = !IsHoseActive;
        // A sound still playing from a dying flow is not started again.
        if (IsHoseActive && WaterHoseSound is { IsPlaying: false } sound) sound.Play();
        ShowFlowIcon();
    }

    // The water button's drop runs while the water is on and rests on its first frame when off.
    private void ShowFlowIcon()
    {
        if (FlowIcon is null) return;
        if (IsHoseActive)
        {
            FlowIcon.ResetToBeginning();
        }
        else
        {
            FlowIcon.ResetToBeginning();
            FlowIcon.Pause();
        }
    }

    public void ForceDisableHose()
    {
        IsHoseActive = false;
        WaterHoseSound?.Stop();
        CurWaterEmissionRate = 0f;
        CurGravityModifier = 1f;
        ShowFlowIcon();
        // The off values are stored even when not Ready; only passing them to WaterSystem is
        // skipped.
        if (!Ready) return;
        ApplyEmission();
        ApplyGravity();
    }

    private void ApplyEmission()
    {
        if (WaterSystem is not null) WaterSystem.RateOverTime = CurWaterEmissionRate;
    }

    private void ApplyGravity()
    {
        if (WaterSystem is not null) WaterSystem.GravityModifier = CurGravityModifier;
    }
}
