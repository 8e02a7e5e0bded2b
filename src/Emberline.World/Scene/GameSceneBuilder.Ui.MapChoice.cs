/*
 * Adds a second card to the main menu on which a map is picked by its picture. BuildMapChoice
 * needs the menu screen and the maps to exist; it calls DrawMapPicture for each map, which samples
 * GroundColour and WaterShare cell by cell and blends the tints with Mix. The new buttons join the
 * menu's existing highlight handler, and MapChoicePanel receives both this card and the main one
 * so that it can swap them.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Screens;
using Emberline.World.Maps.Data;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The main menu's map choice: each map's picture (drawn from its own data), its name and a play button.
public static partial class GameSceneBuilder
{
    private const float PictureSize = 300f;
    /// <summary>
    /// Cells along each side, so a picture takes 20 x 20 = 400 boxes; doubling this makes four
    /// times as many.
    /// </summary>
    private const int PictureCells = 20;

    private static readonly Color PictureWater = new(0.16f, 0.42f, 0.72f);
    private static readonly Color PictureStreet = new(0.30f, 0.31f, 0.34f);
    private static readonly Color PictureLowBuilding = new(0.80f, 0.74f, 0.64f);
    private static readonly Color PictureTower = new(0.45f, 0.55f, 0.68f);
    private static readonly Color PictureSand = new(0.86f, 0.80f, 0.60f);
    private static readonly Color PictureGrass = new(0.36f, 0.58f, 0.30f);
    private static readonly Color PictureRock = new(0.52f, 0.48f, 0.44f);

    /// <summary>Built after the maps, whose data the pictures are drawn from.</summary>
    private static void BuildMapChoice(GameSceneContext ctx)
    {
        GameObject? menu = ctx.ScreenRoot(ScreenType.Menu);
        // Without a menu or a map nothing is built and ctx.MapChoice is not set.
        if (menu is null || ctx.Maps.Count == 0) return;

        Sprite card = NewCard(menu.Transform, 1000f, 600f);
        GameObject panel = card.GameObject;
        panel.Name = "Map Choice";
        Label heading = NewTitle(card.Transform, "CHOOSE A MAP", 245f, Look.HeadingSize);
        heading.Color = Look.Accent;

        var buttons = new List<ButtonHandler>();
        // There are two places on the card and two start actions in use, so further maps are left
        // out. A third would need its own action and position.
        int maps = Math.Min(2, ctx.Maps.Count);
        for (int id = 0; id < maps; id++)
        {
            MapData map = ctx.Maps[id].Data;
            // A single map is centred. Two frames of 316 units at -240 and 240 leave 164 between
            // them.
            float x = maps == 1 ? 0f : (id == 0 ? -240f : 240f);
            Sprite frame = UIBuilder.RoundedBox("Map " + id, card.Transform, PictureSize + 16f, PictureSize + 16f, Look.Secondary).At(x, 40f);
            DrawMapPicture(frame.Transform, map);
            Label name = UIBuilder.Label("Name", card.Transform, map.Name.ToUpperInvariant(), 30, Look.Text, 420f, 40f).At(x, -150f);
            name.Bold = true;
            // The map's place in ctx.Maps decides the action, so that order must agree with what
            // the two start actions load.
            buttons.Add(NewButton(card.Transform, "Play Map " + id, "PLAY", id == 0 ? Action.StartGameMap1 : Action.StartGameMap2,
                x, -205f, 300f, 62f, primary: true));
        }
        buttons.Add(NewButton(card.Transform, "Back", "BACK", Action.CloseLevelSelect, 0f, -270f, 200f, 50f, fontSize: 22));
        panel.SetActive(false);

        // The menu's handler was added when the menu was built; the entries are appended to it,
        // after the main card's buttons, as both cards belong to one screen.
        if (menu.GetComponent<ScreenOptionHighlightHandler>() is { } highlight)
        {
            foreach (ButtonHandler b in buttons)
            {
                Sprite? sprite = b.GetComponent<Sprite>();
                highlight.Buttons.Add(new ScreenButtons
                {
                    ButtonSprite = sprite,
                    ButtonEvent = b,
                    DefaultColor = sprite?.Color ?? Color.White,
                    FocusFrame = NewFocusFrame(b.GetComponent<Widget>()),
                });
            }
        }

        // Placed on the menu root, which is the parent of both cards, so it stays active whichever
        // of them is hidden.
        ctx.MapChoice = menu.AddComponent<MapChoicePanel>(c =>
        {
            c.Panel = panel;
            c.MenuCard = ctx.MenuMain;
        });
    }

    /// <summary>
    /// The map from above in a grid of tinted cells: water, the ground by height, and the
    /// buildings by how much of the cell they cover and how tall they stand; the station in red.
    /// </summary>
    private static void DrawMapPicture(Transform frame, MapData map)
    {
        const int n = PictureCells;
        // The bounds are two-dimensional: their Y holds the world's Z. Cells take the map's
        // proportions but are drawn square, so a map of 2000 by 1000 has cells of 100 by 50 and
        // its picture looks stretched.
        Vector2 size = map.Max - map.Min;
        float cellW = size.X / n, cellH = size.Y / n;
        var cover = new float[n, n];
        var height = new float[n, n];
        foreach (BuildingData b in map.Buildings)
        {
            int cx = (int)((b.Base.X - map.Min.X) / cellW), cz = (int)((b.Base.Z - map.Min.Y) / cellH);
            if (cx < 0 || cz < 0 || cx >= n || cz >= n) continue;
            Vector2 f = b.Footprint;
            // The whole footprint counts for the cell that holds the building's base, even where
            // it reaches into the next one. The sum can pass 1 and is clamped when drawn.
            cover[cx, cz] += f.X * f.Y / (cellW * cellH);
            height[cx, cz] = MathF.Max(height[cx, cz], b.Size.Y);
        }

        // Cells are 300 / 20 = 15 units apart but drawn 15.5 wide, so neighbours overlap by half a
        // unit and no seams show.
        float px = PictureSize / n;
        GameObject cells = UIBuilder.Group("Picture", frame);
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float x = map.Min.X + (i + 0.5f) * cellW, z = map.Min.Y + (j + 0.5f) * cellH;
                Color c = GroundColour(map, x, z);
                float water = WaterShare(map, x, z, cellW, cellH);
                // The building tint is complete from a cover of 0.625, since 0.625 x 1.6 = 1; a
                // cover of 0.25 gives 0.4.
                float built = MathX.Clamp01(cover[i, j] * 1.6f);
                Color building = Mix(PictureLowBuilding, PictureTower, MathX.Clamp01(height[i, j] / 60f));
                // Water is mixed in last, so a cell wholly under water shows no building.
                c = Mix(Mix(c, building, built), PictureWater, water);
                // North (+Z) is up in the picture.
                UIBuilder.Box("Cell", cells.Transform, px + 0.5f, px + 0.5f, c).WithDepth(1)
                    .At(-PictureSize * 0.5f + (i + 0.5f) * px, -PictureSize * 0.5f + (j + 0.5f) * px);
            }
        }
        // The spawn point as a fraction of the map: 0.25 across lands at -150 + 75 = -75. Depth 2
        // keeps the marker above the cells at depth 1.
        Vector2 spawn = new((map.Spawn.Position.X - map.Min.X) / size.X, (map.Spawn.Position.Z - map.Min.Y) / size.Y);
        UIBuilder.Sprite("Station", cells.Transform, "circle", 16f, 16f, new Color(0.95f, 0.15f, 0.1f)).WithDepth(2)
            .At(-PictureSize * 0.5f + spawn.X * PictureSize, -PictureSize * 0.5f + spawn.Y * PictureSize);
    }

    /// <summary>
    /// Works on the height above the water: below 3 is sand, from there to 20 plain grass, then a
    /// blend that is half rock at 50 and all rock from 80. A map without terrain is street
    /// throughout.
    /// </summary>
    private static Color GroundColour(MapData map, float x, float z)
    {
        if (map.Terrain is null) return PictureStreet;
        float h = map.GroundHeight(x, z) - map.WaterHeight;
        if (h < 3f) return PictureSand;
        return Mix(PictureGrass, PictureRock, MathX.Clamp01((h - 20f) / 60f));
    }

    /// <summary>The share of a cell under water, from a few points across it.</summary>
    private static float WaterShare(MapData map, float x, float z, float w, float h)
    {
        int wet = 0;
        for (int a = -1; a <= 1; a++)
            for (int b = -1; b <= 1; b++)
            {
                // Nine points: the centre and a third of a cell to each side. The break below
                // counts a point once even where water volumes overlap, so the share stays within
                // 0 to 1.
                float sx = x + a * w / 3f, sz = z + b * h / 3f;
                foreach (WaterVolumeData v in map.Water)
                {
                    if (!v.ContainsXZ(sx, sz)) continue;
                    wet++;
                    break;
                }
            }
        return wet / 9f;
    }

    /// <summary>
    /// The result is opaque whatever the alpha of the two colours. t is not clamped here, so
    /// callers pass 0 to 1.
    /// </summary>
    private static Color Mix(Color a, Color b, float t)
        => new(MathX.Lerp(a.R, b.R, t), MathX.Lerp(a.G, b.G, t), MathX.Lerp(a.B, b.B, t), 1f);
}
