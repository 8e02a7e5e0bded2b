using Emberline.Engine.Scene;
using Emberline.Game.Core.Screens;

namespace Emberline.World.Scene;

// The main menu's parts that later steps reach.
public sealed partial class GameSceneContext
{
    /// <summary>The menu's title and card, hidden while the map choice is open.</summary>
    public GameObject? MenuMain;

    public MapChoicePanel? MapChoice;

    /// <summary>The garage, which the menu is.</summary>
    public Emberline.Game.Vehicles.FlyMenu? Menu;
}
