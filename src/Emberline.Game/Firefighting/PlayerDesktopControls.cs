using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The desktop's keys and mouse on foot: W/A/S/D walk (the arrows do too, through the keyboard's
/// controller column), J/L turn and I/K look up and down, Q or Space switch the water; a click on
/// the open view holds the pointer for mouse look (then the left button switches the water), and
/// Esc, leaving the window or getting back in lets it go.
/// </summary>
public sealed class PlayerDesktopControls : Component
{
    public KeyCode ForwardKey = KeyCode.W;
    public KeyCode BackKey = KeyCode.S;
    public KeyCode LeftKey = KeyCode.A;
    public KeyCode RightKey = KeyCode.D;
    public KeyCode HoseKey = KeyCode.Q;
    public KeyCode AltHoseKey = KeyCode.Space;
    public KeyCode ReleaseKey = KeyCode.Escape;
    public KeyCode TurnLeftKey = KeyCode.J;
    public KeyCode TurnRightKey = KeyCode.L;
    public KeyCode LookUpKey = KeyCode.I;
    public KeyCode LookDownKey = KeyCode.K;

    /// <summary>Look per pixel of held-pointer movement, in drag units (a drag is one unit per UI pixel).</summary>
    public float MouseLookScale = 2.5f;

    /// <summary>The look keys turn like this many drag units per frame.</summary>
    public float KeyLookScale = PlayerDragListener.StickLookScale;

    private bool _walkKeysHeld;
    private bool _skipFirstDelta;

    public static bool IsPointerCaptured => App.CursorLocked;

    private static bool OnFootInGame(out PlayerHandler player)
    {
        player = GameManager.Instance?.Player!;
        return player is not null && GameManager.Instance is { IsInVehicleMode: false, IsPaused: false }
            && ScreenManager.Instance is { } screens && screens.IsIngame();
    }

    /// <summary>Holds the pointer for mouse look; only on foot in the game.</summary>
    public void CapturePointer()
    {
        if (!OnFootInGame(out _) || App.CursorLocked) return;
        App.CursorLocked = true;
        _skipFirstDelta = true;
    }

    public static void ReleasePointer() => App.CursorLocked = false;

    protected override void OnDisable() => ReleaseWalkKeys();

    protected override void Update()
    {
        if (!OnFootInGame(out PlayerHandler player))
        {
            if (App.CursorLocked) ReleasePointer();
            ReleaseWalkKeys();
            return;
        }
        if (InputSystem.GetKeyDown(ReleaseKey)) ReleasePointer();

        float v = (InputSystem.GetKey(ForwardKey) ? 1f : 0f) - (InputSystem.GetKey(BackKey) ? 1f : 0f);
        float h = (InputSystem.GetKey(RightKey) ? 1f : 0f) - (InputSystem.GetKey(LeftKey) ? 1f : 0f);
        bool held = v != 0f || h != 0f;
        if ((held || _walkKeysHeld) && InputManager.Instance is { } input)
        {
            // Written only while keys are held (and once on release), so the on-screen walk buttons still work.
            input.SetAxis(PlayerMovementButtonHandler.VerticalAxis, v);
            input.SetAxis(PlayerMovementButtonHandler.HorizontalAxis, h);
        }
        _walkKeysHeld = held;

        float turn = (InputSystem.GetKey(TurnRightKey) ? 1f : 0f) - (InputSystem.GetKey(TurnLeftKey) ? 1f : 0f);
        float pitch = (InputSystem.GetKey(LookUpKey) ? 1f : 0f) - (InputSystem.GetKey(LookDownKey) ? 1f : 0f);
        if (turn != 0f || pitch != 0f) player.SetWantedRotationPlayer(new Vector2(turn, pitch) * KeyLookScale);

        if (InputSystem.GetKeyDown(HoseKey) || InputSystem.GetKeyDown(AltHoseKey)) player.ToggleHose();

        if (!App.CursorLocked) return;
        Vector2 d = InputSystem.MouseDelta;
        if (_skipFirstDelta) _skipFirstDelta = false;
        else if (d != Vector2.Zero) player.SetWantedRotationPlayer(d * MouseLookScale);
        if (InputSystem.GetMouseButtonDown(0)) player.ToggleHose();
    }

    private void ReleaseWalkKeys()
    {
        if (!_walkKeysHeld) return;
        _walkKeysHeld = false;
        if (InputManager.Instance is not { } input) return;
        input.SetAxis(PlayerMovementButtonHandler.VerticalAxis, 0f);
        input.SetAxis(PlayerMovementButtonHandler.HorizontalAxis, 0f);
    }
}
