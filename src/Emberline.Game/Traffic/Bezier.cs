/*
 * Evaluates quadratic (three-point) and cubic (four-point) Bezier curves: position, derivative and
 * approximate length. The methods hold no state, and each GetLength overload builds on the
 * matching GetPoint by adding up straight chords. Derivatives are not normalised, so their size
 * depends on how far apart the points lie.
 */
using System.Numerics;
using Emberline.Engine.Platform;

namespace Emberline.Game.Traffic;

/// <summary>Quadratic and cubic Bezier curves on 3D points.</summary>
public static class Bezier
{
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        // Past either end the curve stays on its end point: t = 1.2 gives p2.
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>Derivative of the quadratic curve; <paramref name="t"/> is used as given.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        => 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    /// <summary>
    /// Clamps t, unlike the quadratic overload. The result is zero at t = 0 when p0 and p1
    /// coincide.
    /// </summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>Length of the polyline through <paramref name="Accuracy"/> + 1 evenly spaced curve points.</summary>
    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, int Accuracy)
    {
        // A single chord would ignore the control points, so fewer than two segments is logged and
        // answered with 0.
        if (Accuracy <= 1)
        {
            Log.Error("GetLength accuracy must be higher than 1!");
            return 0f;
        }
        float sum = 0f;
        Vector3 prev = p0;
        for (int i = 1; i <= Accuracy; i++)
        {
            // The cast avoids integer division, which would give 0 for each step before the last.
            Vector3 p = GetPoint(p0, p1, p2, (float)i / Accuracy);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int Accuracy)
    {
        if (Accuracy <= 1)
        {
            Log.Error("GetLength accuracy must be higher than 1!");
            return 0f;
        }
        float sum = 0f;
        Vector3 prev = p0;
        for (int i = 1; i <= Accuracy; i++)
        {
            Vector3 p = GetPoint(p0, p1, p2, p3, (float)i / Accuracy);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }
}
