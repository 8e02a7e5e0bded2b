/*
 * Builds the screen that asks about personalisation before play and the one that asks for a star
 * rating. Both get a root from NewScreen, fill it with widgets whose buttons carry only an action
 * type, and register those buttons with AddHighlight. The parts that change while the screen is
 * open go to the personalisation manager or to the context, so ctx.Personalisation has to be set
 * before the consent screen is built for its widgets to be wired.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Services;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;
using ScreenType = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.World.Scene;

// The consent screen and the rating screen.
public static partial class GameSceneBuilder
{
    private static void BuildConsentScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.AdPersonalisation, PersonalisationManager.ScreenObjectName, 50, backdrop: false);
        NewFireBackground(ctx, root.Transform);
        Transform t = root.Transform;

        UIBuilder.Sprite("Flame", t, "fire_1f525", 72f, 72f).At(0f, 292f);
        NewTitle(t, "BEFORE YOU PLAY", 222f, 46);

        GameObject info = UIBuilder.Group("Info Container", t);
        NewBody(info.Transform, "Label (RS) (0)",
            "We would like to personalise what you see in " + GameTitle + " and learn from how the game is played, so we can keep improving it. You decide: agree now, or open the preferences to choose.",
            150f, 820f);
        // Takes the same place as the question above it, so it starts hidden and the two must not
        // be active together.
        Label thanks = NewBody(info.Transform, "Label (RS) (1)", "Thank you! Your choice has been saved.", 150f, 820f);
        thanks.GameObject.SetActive(false);

        // The preferences panel: faded in and out by its tween.
        Panel settingsPanel = UIBuilder.Panel("Settings", t, 50, alpha: 0f);
        // The panel starts at alpha 0 with the tween disabled, so the preferences stay invisible
        // until the tween is run. Going from 0 to 1, forward is the fade in and backward the fade
        // out.
        AlphaTween fade = settingsPanel.GameObject.AddComponent<AlphaTween>(a =>
        {
            a.From = 0f;
            a.To = 1f;
            a.Duration = 0.25f;
            a.Style = TweenStyle.Once;
            a.Enabled = false;
        });
        Sprite settingsBg = UIBuilder.RoundedBox("Background", settingsPanel.Transform, 820f, 150f, PersonalisationManager.EnabledBackground).At(0f, 10f);
        // The inner box is 12 units smaller each way, which leaves a rim 6 units wide where the
        // background's colour shows at full strength.
        Sprite inner = UIBuilder.RoundedBox("Inner", settingsBg.Transform, 808f, 138f, new Color(0.06f, 0.07f, 0.09f, 0.82f));
        Label explanation = UIBuilder.Label("Explanation", inner.Transform, PersonalisationManager.EnabledExplanation, 21, Look.Text, 560f, 110f).At(-100f, 0f);
        explanation.Alignment = TextAlignment.Left;
        Label toggleCaption = UIBuilder.Label("Toggle Caption", inner.Transform, "PERSONALISATION", 16, Look.SubText).At(290f, 40f);
        toggleCaption.Bold = true;
        Sprite track = UIBuilder.RoundedBox("Slider Background", inner.Transform, 150f, 56f, new Color(0f, 0f, 0f, 0.7f)).At(290f, -8f);
        // The track takes no clicks while the panel is still invisible. It is handed over in
        // preferencesPanelInputs below, so that its input can be switched along with the panel.
        track.RaycastTarget = false;
        Sprite knob = UIBuilder.RoundedBox("Slider Foreground", track.Transform, 75f, 56f, PersonalisationManager.EnabledSlider);
        knob.SetAnchor(track.Transform, 4f, 4f, 4f, 4f);
        // Moves the knob's right edge from the far side of the track to its middle, so it covers
        // about 75 of the 150 units, the left half. UpdateAnchors must follow for the new value to
        // take effect at once.
        knob.RightAnchor.Relative = 0.5f;
        knob.UpdateAnchors();
        // The handler is on the track, not on the knob, so a click on either half toggles the
        // setting.
        ButtonHandler toggle = track.GameObject.AddComponent<ButtonHandler>(h => h.ButtonActionType = Action.AdPersonalisationTogglePersonalisation);
        track.GameObject.AddComponent<Button>();

        GameObject agree = UIBuilder.Group("Agree", t);
        ButtonHandler cont = NewButton(agree.Transform, "Continue Button", PersonalisationManager.AgreeCaption, Action.AdPersonalisationContinuePersonalised,
            0f, -140f, 460f, 96f, primary: true, fontSize: 30);
        ButtonHandler manage = NewButton(agree.Transform, "Manage Button", PersonalisationManager.ManagePreferencesCaption, Action.AdPersonalisationTogglePreferences,
            0f, -250f, 300f, 76f, fontSize: 24);

        // A lone Continue button in the exact place of the one in the Agree group, sending the
        // same action. It starts inactive because the two groups would overlap.
        GameObject plain = UIBuilder.Group("Continue", t);
        NewButton(plain.Transform, "Continue Button", "CONTINUE", Action.AdPersonalisationContinuePersonalised, 0f, -140f, 460f, 96f, primary: true);
        plain.SetActive(false);

        // The manager gets the sprites and labels themselves, including the two button captions,
        // because their text and colours depend on the choice made. Without a manager the screen
        // is still built, but stays as laid out here.
        if (ctx.Personalisation is { } p)
        {
            p.personalisationSettingsTween = fade;
            p.personalisationSettingsBackground = settingsBg;
            p.personalisationSettingsLabel = explanation;
            p.continueButtonLabel = CaptionOf(cont.GameObject);
            p.managePreferencesButtonLabel = CaptionOf(manage.GameObject);
            p.personalisationSliderForeground = knob;
            p.personalisationSliderBackground = track;
            p.preferencesPanelInputs.Add(track);
        }
        AddHighlight(root, ScreenType.AdPersonalisation, cont, manage, toggle);
    }

    /// <summary>
    /// Besides building the widgets, fills the context's rating label, star list and submit button,
    /// which the rating logic needs to show the chosen stars.
    /// </summary>
    private static void BuildRatingScreen(GameSceneContext ctx)
    {
        GameObject root = NewScreen(ctx, ScreenType.Rating, "Rating", 45, backdrop: true);
        Sprite card = NewCard(root.Transform, 640f, 420f);
        NewTitle(card.Transform, "RATE " + GameTitle, 150f, 42);
        Label label = UIBuilder.Label("Rating Label", card.Transform, "[FFFFFF]Tap a star to select your rating![-]", 24, Look.Text, 560f, 40f).At(0f, 88f);
        ctx.RatingLabel = label;
        var stars = new List<ButtonHandler>();
        for (int i = 0; i < 5; i++)
        {
            // The stars stand at -200, -100, 0, 100 and 200; at 84 units wide they leave gaps of
            // 16.
            Sprite star = UIBuilder.Sprite("Star " + (i + 1), card.Transform, "emptystar", 84f, 84f, new Color(0.2f, 0.2f, 0.2f)).At(-200f + i * 100f, 0f);
            star.GameObject.AddComponent<Button>();
            // Adding i to the first star's action needs the five star actions to be consecutive in
            // the enum: i = 4 must give the fifth star. All passes of the loop share one i, so the
            // callback has to run before the next pass.
            stars.Add(star.GameObject.AddComponent<ButtonHandler>(h => h.ButtonActionType = Action.RatingScreenStar1 + i));
            // Kept in order, so index 0 is the first star and index 4 the fifth.
            ctx.RatingStars.Add(star);
        }
        ButtonHandler submit = NewButton(card.Transform, "Submit", "SUBMIT RATING", Action.RatingScreenSubmitRating, 0f, -130f, 340f, primary: true);
        // Hidden at first, as no star is chosen yet, but still entered in the highlight list
        // below.
        submit.GameObject.SetActive(false);
        ctx.RatingSubmitButton = submit.GameObject;
        stars.Add(submit);
        // Added last, so the highlight order is the five stars, submit, then later.
        stars.Add(NewButton(card.Transform, "Later", "LATER", Action.RatingScreenLater, 0f, -185f, 200f, 44f, fontSize: 20));
        AddHighlight(root, ScreenType.Rating, stars.ToArray());
    }
}
