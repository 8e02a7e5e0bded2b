using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Traffic;

/// <summary>
/// The geometry of one lane, on the lane's start point: a straight line or a Bezier curve through
/// up to two control points to <see cref="EndPoint"/>. Traffic reads only the cached points,
/// length and direction samples, so moving the scene objects changes nothing until the cache is
/// refreshed.
/// </summary>
public sealed class LaneBezierHandler : Component
{
    public const int DirectionSamples = 6;

    public Transform? EndPoint;
    public bool IsStartPoint;
    public Transform[] BezierPoints = [];

    // Authoring information the network records are made from.
    public List<Transform> JointLanes = new();
    public bool IsIntersection;
    public bool WaitForClearIntersection;
    public bool DontWaitForThisLane;

    /// <summary>0 or less: not computed yet.</summary>
    public float CachedLength;

    /// <summary>Start, first control point, second control point, end; a missing control point is zero.</summary>
    public Vector3[] CachedPoints = new Vector3[4];

    /// <summary>Travel direction at t = 0, 0.2, ... 1.</summary>
    public Quaternion[] CachedDir = NewDirections();

    private static Quaternion[] NewDirections()
    {
        var d = new Quaternion[DirectionSamples];
        Array.Fill(d, Quaternion.Identity);
        return d;
    }

    protected override void Awake()
    {
        if (IsStartPoint && EndPoint is not null) UpdateCachedPoints();
    }

    private int ControlPointCount => BezierPoints.Length;

    public Vector3 GetPoint(int i) => CachedPoints[i];

    public Vector3 GetPosition(float t, bool UseBezierCurve)
    {
        if (t == 0f) return CachedPoints[0];
        if (t == 1f) return CachedPoints[3];
        if (UseBezierCurve)
        {
            int n = ControlPointCount;
            if (n >= 2) return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
            if (n == 1) return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
        }
        // Not clamped: values outside 0..1 extend the line past its ends.
        return CachedPoints[0] + (CachedPoints[3] - CachedPoints[0]) * t;
    }

    public Vector3 GetVelocity(float t)
    {
        int n = ControlPointCount;
        if (n >= 2) return Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
        if (n == 1) return Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
        return CachedPoints[3] - CachedPoints[0];
    }

    /// <summary>The stored direction sample nearest to <paramref name="t"/> (halves round to even).</summary>
    public Quaternion GetDirection(float t)
    {
        int k = (int)MathF.Round(Math.Clamp(t, 0f, 1f) * 5f, MidpointRounding.ToEven);
        if (k > CachedDir.Length - 1) k = CachedDir.Length - 1;
        return CachedDir[k];
    }

    public float GetLength(int Accuracy, bool ForceRegen)
    {
        if (CachedLength > 0f && !ForceRegen) return CachedLength;
        int n = ControlPointCount;
        if (n >= 2) CachedLength = Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], Accuracy);
        else if (n == 1) CachedLength = Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[3], Accuracy);
        else CachedLength = Vector3.Distance(CachedPoints[0], CachedPoints[3]);
        return CachedLength;
    }

    /// <summary>Look rotations along the curve's derivative at the six sample points.</summary>
    public void UpdateCachedDirections()
    {
        if (CachedDir.Length != DirectionSamples) CachedDir = NewDirections();
        for (int k = 0; k < DirectionSamples; k++)
        {
            Vector3 v = GetVelocity(k / 5f);
            CachedDir[k] = v.LengthSquared() > 1e-12f ? Quat.LookRotation(v) : (k > 0 ? CachedDir[k - 1] : Quaternion.Identity);
        }
    }

    public void UpdateCachedPoints()
    {
        if (!IsStartPoint || EndPoint is null) return;
        CachedPoints[0] = Transform.Position;
        CachedPoints[1] = BezierPoints.Length > 0 ? BezierPoints[0].Position : Vector3.Zero;
        CachedPoints[2] = BezierPoints.Length > 1 ? BezierPoints[1].Position : Vector3.Zero;
        CachedPoints[3] = EndPoint.Position;
    }

    public void SetPoint(int i, Vector3 NewPos)
    {
        switch (i)
        {
            case 0: Transform.Position = NewPos; break;
            case 1 when BezierPoints.Length > 0: BezierPoints[0].Position = NewPos; break;
            case 2 when BezierPoints.Length > 1: BezierPoints[1].Position = NewPos; break;
            case 3 when EndPoint is not null: EndPoint.Position = NewPos; break;
        }
        UpdateCachedPoints();
    }

    // ---- authoring -----------------------------------------------------------------------

    /// <summary>Adds a control point on the current curve, a third of the way further along per point.</summary>
    public void AddBezierPoint()
    {
        int index = BezierPoints.Length;
        Vector3 at = GetPosition((index + 1) * 0.333f, true);
        var point = new GameObject("Bezier " + index, Transform);
        point.Transform.Position = at;
        var list = new Transform[index + 1];
        Array.Copy(BezierPoints, list, index);
        list[index] = point.Transform;
        BezierPoints = list;
        UpdateCachedPoints();
    }

    public void RemoveBezierPoint(int PointID)
    {
        if (PointID < 0 || PointID >= BezierPoints.Length) return;
        DestroyImmediate(BezierPoints[PointID].GameObject);
        var list = new Transform[BezierPoints.Length - 1];
        for (int i = 0, j = 0; i < BezierPoints.Length; i++)
            if (i != PointID) list[j++] = BezierPoints[i];
        BezierPoints = list;
        UpdateCachedPoints();
    }

    /// <summary>Reverses the lane: start and end swap places, and two control points swap order so the curve keeps its shape.</summary>
    public void SwapStartAndEndPositions()
    {
        if (EndPoint is null) return;
        EndPoint.SetParent(null, true);
        foreach (Transform p in BezierPoints) p.SetParent(null, true);
        Vector3 start = Transform.Position;
        Transform.Position = EndPoint.Position;
        EndPoint.Position = start;
        EndPoint.SetParent(Transform, true);
        foreach (Transform p in BezierPoints) p.SetParent(Transform, true);
        if (BezierPoints.Length >= 2) (BezierPoints[0], BezierPoints[1]) = (BezierPoints[1], BezierPoints[0]);
        UpdateCachedPoints();
    }
}
