/*
 * Moves cur at speed units per second, turning at either limit, and writes it to tr.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Core.Save;

#pragma warning disable CS8981 // the scene knows the component by this name

namespace Emberline.Game.Core.Helpers;

/// <summary>A bobbing motion of <see cref="tr"/> between <see cref="min"/> and <see cref="max"/> on its local Y.</summary>
public sealed class twining : Component
{
    public float min;
    public float max = 1f;
    public float speed = 1f;
    public float cur;
    public bool up = true;
    public Transform? tr;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (up)
        {
            // The limit is tested before the step, so cur can pass max by up to one step.
            if (cur < max) cur += dt * speed;
            else up = false;
        }
        // Tested separately, so the update that turns at max already moves down.
        if (!up)
        {
            if (cur > min) cur -= dt * speed;
            else up = true;
        }
        // Local X and Z are forced to zero.
        if (tr is not null) tr.LocalPosition = new Vector3(0f, cur, 0f);
    }
}
