/*
 * Builds the small scene shared by the popup tests: screens, sound, then the popup, message, click
 * lock and label managers, each with its widgets. References are assigned in the callback given to
 * AddComponent, where container objects come before the labels parented to them. Tests create a
 * HeadlessHost first, then this fixture, and work through its fields.
 */
using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Core.Sound;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Popups;

/// <summary>
/// The text managers over a screen manager whose in-game screen is topmost, and a sound manager
/// whose only source is the notification beep.
/// </summary>
internal sealed class PopupFixture
{
    public readonly ScreenManager Screens;
    public readonly SoundManager Sound;
    /// <summary>
    /// The same source sits in the sound manager's list, so stopping it here also silences what the
    /// manager started.
    /// </summary>
    public readonly AudioSource Beep;
    public readonly MessagePopupManager Popup;
    public readonly IngameMessageManager Messages;
    public readonly ClickLockManager ClickLock;
    public readonly IngameLabelManager Labels;

    public PopupFixture()
    {
        // Slots are indexed by the enum's number, so the array must reach the highest screen used.
        // With Rating as the last slot, the length is its value plus one.
        var screenRoots = new GameObject?[(int)Screen.Rating + 1];
        for (int i = 0; i < screenRoots.Length; i++) screenRoots[i] = new GameObject(((Screen)i).ToString());
        Screens = new GameObject("Screens").AddComponent<ScreenManager>(s => s.ScreenObj.AddRange(screenRoots));
        // In-game labels and messages advance just while this screen is on top, so tests can run
        // frames straight away and call SetScreen again to hold them.
        Screens.SetScreen(Screen.Ingame, true);

        // The list is indexed by sound number too; slots other than the beep stay null.
        var sources = new AudioSource?[(int)SoundManager.SoundList.NotificationBeep + 1];
        Beep = new GameObject("Beep").AddComponent<AudioSource>(s => s.Clip = new AudioClip("beep", new float[2_000], 1_000));
        sources[(int)SoundManager.SoundList.NotificationBeep] = Beep;
        Sound = new GameObject("Sound").AddComponent<SoundManager>(m =>
        {
            m.MainAudioMixer = AudioMixer.Main;
            m.SourceList = sources;
        });

        var popup = new GameObject("Popup");
        Popup = popup.AddComponent<MessagePopupManager>(p =>
        {
            // Must be assigned first: the labels and button objects below take it as their parent.
            p.Container = new GameObject("Container", popup.Transform);
            p.TitleLabel = NewLabel("Title", p.Container);
            p.BodyLabel = NewLabel("Body", p.Container);
            p.YesContainer = new GameObject("Yes", p.Container.Transform);
            p.NoContainer = new GameObject("No", p.Container.Transform);
            p.OkContainer = new GameObject("Ok", p.Container.Transform);
            p.YesLabel = NewLabel("Caption", p.YesContainer);
            p.NoLabel = NewLabel("Caption", p.NoContainer);
            p.OkLabel = NewLabel("Caption", p.OkContainer);
            // The popup starts closed, so IsOpen becoming true comes from ShowMessage.
            p.Container.SetActive(false);
        });

        var message = new GameObject("Message");
        Messages = message.AddComponent<IngameMessageManager>(m =>
        {
            // The label hangs under the panel's object, not beside it.
            m.MessageContainer = new GameObject("Panel", message.Transform).AddComponent<Panel>();
            m.MessageLabel = NewLabel("Label", m.MessageContainer.GameObject);
        });

        var cover = new GameObject("Click Lock");
        ClickLock = cover.AddComponent<ClickLockManager>(c =>
        {
            c.Tuning = FixtureTunings.ClickLock();
            c.container = new GameObject("Container", cover.Transform);
            c.centerText = NewLabel("Text", c.container);
            c.background = new GameObject("Background", c.container.Transform).AddComponent<Sprite>();
            c.skipOverlay = new GameObject("Skip", c.container.Transform);
            // The skip overlay is switched off separately from its container. Otherwise showing a
            // lock would reveal the button at once, before its wait.
            c.skipOverlay.SetActive(false);
            c.container.SetActive(false);
        });

        var hud = new GameObject("HUD");
        Labels = hud.AddComponent<IngameLabelManager>(l =>
        {
            // These labels sit directly on the HUD object, with no container to switch on first.
            l.SpeedLabel = NewLabel("Speed", hud);
            l.SirenLabel = NewLabel("Siren", hud);
        });
    }

    /// <summary>
    /// Gives each label its own child object, so three may share the name "Caption" under different
    /// parents.
    /// </summary>
    private static Label NewLabel(string name, GameObject parent) => new GameObject(name, parent.Transform).AddComponent<Label>();

    /// <summary>Whether the beep started since the last call (it is stopped again for the next check).</summary>
    public bool TakeBeep()
    {
        // Read before stopping, because Stop clears the playing state. A second call in a row
        // therefore returns false unless a new beep has started in between.
        bool played = Beep.IsPlaying;
        Beep.Stop();
        return played;
    }
}
