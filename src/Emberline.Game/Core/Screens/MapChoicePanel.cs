using Emberline.Engine.Scene;

namespace Emberline.Game.Core.Screens;

/// <summary>
/// The main menu's map choice: a panel over the menu card with a picture, a name and a play
/// button for each map. While it is open the menu card underneath is hidden, so only the
/// choice can be highlighted and pressed.
/// </summary>
public sealed class MapChoicePanel : Component
{
    public static MapChoicePanel? Instance { get; private set; }

    /// <summary>The choice itself, and the menu card it replaces while open.</summary>
    public GameObject? Panel;
    public GameObject? MenuCard;

    public bool IsOpen => Panel is { IsDestroyed: false, ActiveSelf: true };

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Open() => Show(true);

    public void Close() => Show(false);

    private void Show(bool open)
    {
        Panel?.SetActive(open);
        MenuCard?.SetActive(!open);
    }
}
