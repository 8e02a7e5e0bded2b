/*
 * Carries two flags over to the consent screen's widgets. ApplyToggleLook shows
 * isPersonalisationEnabled through colours, texts and the slider; ApplyPreferencesPanel shows
 * isManagePreferencesOpen through the fade, the button caption and, by way of
 * ApplyPreferencesInputs, the controls' input. These methods only read the flags, so set a flag
 * before calling them. A label, sprite or widget that is null or destroyed is skipped.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.UI;

namespace Emberline.Game.Services;

public sealed partial class PersonalisationManager
{
    public const string AgreeCaption = "[FFFF00][b]AGREE & CONTINUE[-]\n[sup]PERSONALISED[/B][/sup]";
    public const string DeclineCaption = "[FFFF00][b]DECLINE & CONTINUE[-]\n[sup]UNPERSONALISED[/B][/sup]";
    public const string EnabledExplanation = "Awesome! Personalisation is currently enabled, this allows us to deliver relavent personalised content and improve the game!";
    public const string DisabledExplanation = "Oh no! Personalisation is currently disabled, content delivered to you won't be personalised; negatively affecting your experience!";
    public const string ManagePreferencesCaption = "[FFFF00]MANAGE[-]\n[sup]PREFERENCES[/sup]";
    public const string ClosePreferencesCaption = "[FFFF00]CLOSE[-]\n[sup]PREFERENCES[/sup]";

    /// <summary>
    /// Only red, green and blue of these four colours are used; the alpha is taken from the widget.
    /// </summary>
    public static readonly Color EnabledBackground = new(0.1803922f, 0.654902f, 0.2335321f);
    public static readonly Color EnabledSlider = new(0.268698f, 0.764151f, 0.1477839f);
    public static readonly Color DisabledBackground = new(0.654902f, 0.2068862f, 0.1803922f);
    public static readonly Color DisabledSlider = new(0.7647059f, 0.2293955f, 0.1490196f);

    /// <summary>Fades the preferences panel in (forward) and out (backward).</summary>
    public AlphaTween? personalisationSettingsTween;
    public Sprite? personalisationSettingsBackground;
    public Label? personalisationSettingsLabel;
    public Label? continueButtonLabel;
    public Label? managePreferencesButtonLabel;
    public Widget? personalisationSliderForeground;
    public Widget? personalisationSliderBackground;

    /// <summary>Controls that take input only while the preferences panel is open (it is invisible when closed).</summary>
    public List<Widget> preferencesPanelInputs = new();

    private void ApplyToggleLook()
    {
        bool on = isPersonalisationEnabled;
        // Keeping the widget's own alpha means that a change of choice does not disturb its
        // present transparency.
        if (personalisationSettingsBackground is { IsDestroyed: false } bg)
            bg.Color = (on ? EnabledBackground : DisabledBackground) with { A = bg.Color.A };
        if (personalisationSettingsLabel is { IsDestroyed: false } label) label.Text = on ? EnabledExplanation : DisabledExplanation;
        if (personalisationSliderForeground is { IsDestroyed: false } slider)
        {
            // The slider fills the left half (0 to 0.5) when on and the right half (0.5 to 1) when
            // off.
            float left = on ? 0f : 0.5f, right = on ? 0.5f : 1f;
            slider.LeftAnchor.Relative = left;
            slider.RightAnchor.Relative = right;
            slider.Color = (on ? EnabledSlider : DisabledSlider) with { A = slider.Color.A };
            // Called after both edges are set: between them, a switch from on to off has left and
            // right both at 0.5, which is no width.
            slider.UpdateAnchors();
        }
        // The continue button names the choice that is in force, so its caption must change with
        // the toggle.
        if (continueButtonLabel is { IsDestroyed: false } caption) caption.Text = on ? AgreeCaption : DeclineCaption;
    }

    private void ApplyPreferencesPanel()
    {
        bool open = isManagePreferencesOpen;
        personalisationSettingsTween?.Play(open);
        if (managePreferencesButtonLabel is { IsDestroyed: false } caption)
            caption.Text = open ? ClosePreferencesCaption : ManagePreferencesCaption;
        ApplyPreferencesInputs();
    }

    /// <summary>
    /// Follows the flag, not the fade, so on closing the controls stop taking input at once while
    /// the panel is still fading out.
    /// </summary>
    private void ApplyPreferencesInputs()
    {
        foreach (Widget w in preferencesPanelInputs)
            if (w is { IsDestroyed: false }) w.RaycastTarget = isManagePreferencesOpen;
    }
}
