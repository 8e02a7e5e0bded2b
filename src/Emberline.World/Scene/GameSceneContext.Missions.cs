/*
 * Passes the fire-job manager and its HUD parts from the step that makes them to later ones. The
 * nullable fields stay null until set, so readers must allow for that, while the hint list exists
 * from the start.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Firefighting;

namespace Emberline.World.Scene;

// The fire jobs: their manager and HUD.
public sealed partial class GameSceneContext
{
    public FireMissionManager? Missions;
    public GameObject? JobPrompt;
    public ButtonHandler? AcceptJobButton;
    public ButtonHandler? DeclineJobButton;
    public Label? JobPromptLabel;
    public GameObject? JobTime;
    public Label? JobTimeLabel;
    public Sprite? JobTimeFill;
    public GameObject? JobArrow;
    public Label? JobDistanceLabel;
    public GameObject? JobBrief;
    public Label? JobBriefLabel;

    /// <summary>The six tutorial hints, by <see cref="FireMissionManager.Hint"/>.</summary>
    public readonly List<GameObject> JobHints = new();
}
