/*
 * Stops a widget from crowding another by re-anchoring one of its sides. Awake picks the anchor of
 * the chosen side and stores its starting values and the widget's size; the selected run moment
 * then decides which callback calls UpdateDistance, which can also be called directly. That method
 * restores the stored anchor, ties the side to the target at the margin, or leaves the anchor
 * alone. Until Awake has found a widget it does nothing.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Camera;

/// <summary>
/// Keeps one side of this object's widget at least <see cref="MarginDistance"/> UI units clear of
/// the facing edge of <see cref="TargetWidget"/>: when it comes closer, or past it, that side is
/// anchored to the target's edge at the margin. A widget that has grown since creation gets its
/// own anchor back.
/// </summary>
public sealed class AdjustAtMinDistance : Component
{
    public enum Sides
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public enum RunOn
    {
        Creation = 0,
        FirstFrame = 1,
        Enable = 2,
        EveryFrame = 3,
    }

    public Widget? TargetWidget;
    public int MarginDistance;
    public Sides SelfSideToAdjust;
    public RunOn SelectedRunOn;

    // State.
    public Widget? SelfWidget;
    public Anchor? SelectedAnchor;
    public Transform? InitialAnchorTarget;
    public float InitialAnchorRelative;
    public float InitialAnchorAbsolute;
    public float InitialWidth;
    public float InitialHeight;

    protected override void Awake()
    {
        SelfWidget = GetComponent<Widget>();
        if (SelfWidget is null) return;
        SelectedAnchor = SelfSideToAdjust switch
        {
            Sides.Left => SelfWidget.LeftAnchor,
            Sides.Right => SelfWidget.RightAnchor,
            Sides.Top => SelfWidget.TopAnchor,
            _ => SelfWidget.BottomAnchor,
        };
        // Read before the first UpdateDistance call, which may replace these values on the same
        // anchor; they are what growth restores later.
        InitialAnchorTarget = SelectedAnchor.Target;
        InitialAnchorRelative = SelectedAnchor.Relative;
        InitialAnchorAbsolute = SelectedAnchor.Absolute;
        InitialWidth = SelfWidget.Width;
        InitialHeight = SelfWidget.Height;
        if (SelectedRunOn == RunOn.Creation) UpdateDistance();
    }

    protected override void Start()
    {
        if (SelectedRunOn == RunOn.FirstFrame) UpdateDistance();
    }

    protected override void OnEnable()
    {
        if (SelectedRunOn == RunOn.Enable) UpdateDistance();
    }

    protected override void Update()
    {
        if (SelectedRunOn == RunOn.EveryFrame) UpdateDistance();
    }

    public void UpdateDistance()
    {
        if (SelfWidget is null || SelectedAnchor is null || TargetWidget is null || TargetWidget.IsDestroyed) return;
        // Growth in either direction takes priority over the margin check; an equal or smaller
        // size goes on to it.
        if (SelfWidget.Width > InitialWidth || SelfWidget.Height > InitialHeight)
        {
            SelectedAnchor.Set(InitialAnchorTarget, InitialAnchorRelative, InitialAnchorAbsolute);
            SelfWidget.UpdateAnchors();
            return;
        }

        // Both edges in the target's own space; the target's from its size and pivot, in whole units.
        Transform t = TargetWidget.Transform;
        UIRect self = SelfWidget.RootRect;
        Vector2 pivot = TargetWidget.PivotOffset;
        float w = TargetWidget.Width, h = TargetWidget.Height;
        float margin = MarginDistance;
        bool close;
        float relative;
        switch (SelfSideToAdjust)
        {
            case Sides.Left:
                // The left side faces the target's right edge. With a width of 100, a pivot of 0.5
                // and a margin of 10 the limit is 50 + 10 = 60, so a side at 55 is close and one
                // at exactly 60 is not.
                close = Local(t, self.XMin, self.Center.Y).X < MathF.Round(w * (1f - pivot.X)) + margin;
                relative = 1f;
                break;
            case Sides.Right:
                close = Local(t, self.XMax, self.Center.Y).X > MathF.Round(-w * pivot.X) - margin;
                relative = 0f;
                break;
            case Sides.Top:
                close = Local(t, self.Center.X, self.YMax).Y > MathF.Round(-h * pivot.Y) - margin;
                relative = 0f;
                break;
            default:
                close = Local(t, self.Center.X, self.YMin).Y < MathF.Round(h * (1f - pivot.Y)) + margin;
                relative = 1f;
                break;
        }
        // A side that is clear keeps its present anchor, even one set by an earlier call, so
        // moving away does not undo the adjustment.
        if (!close) return;
        // Relative 1 stands for the target's right or top edge, where outward is plus; relative 0
        // is the left or bottom edge, where outward is minus.
        SelectedAnchor.Set(t, relative, relative == 1f ? margin : -margin);
        SelfWidget.UpdateAnchors();
    }

    private static Vector3 Local(Transform t, float x, float y) => t.InverseTransformPoint(new Vector3(x, y, t.Position.Z));
}
