namespace Emberline.Engine.UI;

/// <summary>
/// Makes a widget pressable: it takes input, darkens while held and raises <see cref="Clicked"/>.
/// The game's own handlers on the same object receive the same events.
/// </summary>
public sealed class Button : Scene.Component, IClickHandler, IPressHandler, IHoverHandler
{
    /// <summary>The widget that darkens; the one on the same object unless set.</summary>
    public Widget? Target;
    /// <summary>Brightness while held (1: unchanged).</summary>
    public float PressedBrightness = 0.75f;
    /// <summary>Brightness while the mouse is over it.</summary>
    public float HoverBrightness = 1f;

    private bool _down, _over;

    public event Action<Button>? Clicked;

    public int ClickCount { get; private set; }

    protected override void Awake()
    {
        Target ??= GameObject.GetComponent<Widget>();
        if (Target is not null) Target.RaycastTarget = true;
    }

    protected override void OnDisable()
    {
        _down = _over = false;
        Refresh();
    }

    void IClickHandler.OnClick()
    {
        ClickCount++;
        Clicked?.Invoke(this);
    }

    void IPressHandler.OnPress(bool isDown)
    {
        _down = isDown;
        Refresh();
    }

    void IHoverHandler.OnHover(bool isOver)
    {
        _over = isOver;
        Refresh();
    }

    private void Refresh()
    {
        if (Target is not null) Target.Brightness = _down ? PressedBrightness : _over ? HoverBrightness : 1f;
    }
}
