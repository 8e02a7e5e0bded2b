namespace Emberline.Game.Services;

public sealed partial class PersonalisationManager
{
    public const string AgreeCaption = "[FFFF00][b]AGREE & CONTINUE[-]\n[sup]PERSONALISED[/B][/sup]";
    public const string DeclineCaption = "[FFFF00][b]DECLINE & CONTINUE[-]\n[sup]UNPERSONALISED[/B][/sup]";
    public const string EnabledExplanation = "Awesome! Personalisation is currently enabled, this allows us to deliver relavent personalised content and improve the game!";
    public const string DisabledExplanation = "Oh no! Personalisation is currently disabled, content delivered to you won't be personalised; negatively affecting your experience!";
    public const string ManagePreferencesCaption = "[FFFF00]MANAGE[-]\n[sup]PREFERENCES[/sup]";
    public const string ClosePreferencesCaption = "[FFFF00]CLOSE[-]\n[sup]PREFERENCES[/sup]";

    private void ApplyToggleLook() { }

    private void ApplyPreferencesPanel() { }
}
