using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Core.Helpers;

/// <summary>Shows the game's title on the label of the same object whenever it is shown.</summary>
public sealed class SetTitleText : Component
{
    public const string GameTitle = "EMBERLINE";

    public Label? SelfLabel;

    protected override void Awake() => SelfLabel ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        if (SelfLabel is not null) SelfLabel.Text = GameTitle;
    }
}
