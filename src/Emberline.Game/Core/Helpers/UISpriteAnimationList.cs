/*
 * Steps a sprite through SpriteNames on unscaled time. Update gathers elapsed time in mDelta and
 * spends it one frame period at a time, with Show setting the sprite's name and FitWhilePlaying
 * its aspect and anchors. Play and Pause change only mActive, so position and leftover time
 * survive a pause, whereas ResetToBeginning clears both and starts playing.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;

#pragma warning disable IDE1006 // the scene knows these fields by these names

namespace Emberline.Game.Core.Helpers;

/// <summary>Flips a sprite through a list of atlas frames at a frame rate, looping or once.</summary>
public sealed class UISpriteAnimationList : Component
{
    public List<string> SpriteNames = new();
    public int mFPS = 30;
    public bool mLoop = true;
    public bool mSnap = true;
    public bool mAutoAspect;
    public bool mActive = true;
    public Sprite? mSprite;
    public int frameIndex;
    public float mDelta;

    public int frames => SpriteNames.Count;
    public int framesPerSecond { get => mFPS; set => mFPS = value; }
    public bool loop { get => mLoop; set => mLoop = value; }
    public bool isPlaying => mActive;

    public void Play() => mActive = true;
    public void Pause() => mActive = false;

    protected override void Awake() => mSprite ??= GetComponent<Sprite>();

    protected override void Update()
    {
        // One name leaves nothing to flip, and a positive mFPS is needed for the division below.
        if (!mActive || SpriteNames.Count < 2 || mFPS <= 0) return;
        // Adding at most one second limits the catch-up after a stall to about mFPS steps.
        mDelta += MathF.Min(1f, Clock.UnscaledDeltaTime);
        float rate = 1f / mFPS;
        // At 10 frames per second, an mDelta of 0.25 gives two steps and carries 0.05 over.
        while (mDelta > rate && mActive)
        {
            mDelta -= rate;
            frameIndex++;
            if (frameIndex >= SpriteNames.Count)
            {
                // Once through: a loop starts over on its first frame, a single run stops on its last one.
                frameIndex = 0;
                mActive = mLoop;
                // Leaving before Show keeps the last frame on the sprite although frameIndex is
                // already 0.
                if (!mActive) break;
            }
            Show(frameIndex);
            if (mAutoAspect) FitWhilePlaying();
        }
    }

    public void ResetToBeginning()
    {
        frameIndex = 0;
        mActive = true;
        mDelta = 0f;
        if (mSprite is null || SpriteNames.Count == 0) return;
        Show(0);
        if (!mAutoAspect || mSprite.Entry is not { } e) return;
        if (e.HasPadding)
        {
            // Padded frames get a square fit led by the longer side; equal sides go by height.
            mSprite.AspectRatio = 1f;
            mSprite.KeepAspectRatio = e.FullWidth > e.FullHeight ? AspectMode.BasedOnWidth : AspectMode.BasedOnHeight;
        }
        else
        {
            // A 200 by 100 frame gives 2; zero height falls back to 1 instead of dividing by zero.
            mSprite.AspectRatio = e.FullHeight > 0 ? (float)e.FullWidth / e.FullHeight : 1f;
            mSprite.KeepAspectRatio = AspectMode.BasedOnHeight;
        }
        mSprite.UpdateAnchors();
    }

    private void Show(int index)
    {
        if (mSprite is null) return;
        mSprite.SpriteName = SpriteNames[index];
        if (mSnap) mSprite.MakePixelPerfect();
    }

    private void FitWhilePlaying()
    {
        if (mSprite?.Entry is not { } e) return;
        mSprite.KeepAspectRatio = AspectMode.BasedOnHeight;
        if (e.HasPadding)
        {
            mSprite.AspectRatio = 1f;
            // A bottom padding of 5 gives 40, and a top padding of 5 gives -40.
            mSprite.BottomAnchor.Absolute = 45f - e.PaddingBottom;
            mSprite.TopAnchor.Absolute = e.PaddingTop - 45f;
        }
        else
        {
            // Uses Width and Height here, whereas ResetToBeginning takes the full size.
            mSprite.AspectRatio = e.Height > 0 ? (float)e.Width / e.Height : 1f;
            mSprite.BottomAnchor.Absolute = 10f;
            mSprite.TopAnchor.Absolute = -10f;
        }
        mSprite.UpdateAnchors();
    }
}
