namespace Emberline.Engine.UI;

/// <summary>Moves the opacity of the panel on the same object (else its widget) between two values.</summary>
public sealed class AlphaTween : Tween
{
    public float From = 1f;
    public float To = 0f;
    public Panel? TargetPanel;
    public Widget? TargetWidget;

    protected override void Awake() => FindTarget();

    private void FindTarget()
    {
        if (TargetPanel is not null || TargetWidget is not null) return;
        TargetPanel = GameObject.GetComponent<Panel>();
        if (TargetPanel is null) TargetWidget = GameObject.GetComponent<Widget>();
    }

    protected override void OnSample(float t)
    {
        FindTarget();
        float a = From + (To - From) * t;
        if (TargetPanel is not null) TargetPanel.Alpha = a;
        else if (TargetWidget is not null) TargetWidget.Alpha = a;
    }
}
