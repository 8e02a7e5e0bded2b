using System.Globalization;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;

namespace Emberline.Game.Firefighting;

/// <summary>
/// While on a job: an arrow at the edge of the screen toward each fire that still burns (or over
/// it, when it is in view), and a "Fires left: N" counter.
/// </summary>
public sealed class PlayerFirePointers : Component
{
    public const string FiresLeftPrefix = "Fires left: ";

    /// <summary>The job's fires; set by the scene once the missions are part of it.</summary>
    public IFireTargets? Targets;

    /// <summary>One arrow per fire that may burn at once, pointing up at rest (rotated to point).</summary>
    public List<Widget> Arrows = new();

    public Label? CounterLabel;

    /// <summary>What is shown only while on a job (the counter's box).</summary>
    public GameObject? Panel;

    /// <summary>Arrows keep this far inside the screen's edge, UI units.</summary>
    public float EdgeMargin = 56f;

    /// <summary>An arrow over a fire in view floats this high above it, UI units.</summary>
    public float OverFireLift = 60f;

    private readonly string[] _counterTexts = MakeCounterTexts(32);
    private int _shownCount = -1;

    public int BurningCount { get; private set; }

    private static string[] MakeCounterTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = FiresLeftPrefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void LateUpdate()
    {
        IFireTargets? targets = Targets;
        bool onJob = targets is { IsOnJob: true };
        if (Panel is not null && Panel.ActiveSelf != onJob) Panel.SetActive(onJob);
        int burning = 0;
        Engine.Rendering.Camera? cam = Engine.Rendering.Camera.Main;
        UIRoot? root = UIRoot.Main;
        if (onJob && cam is not null && root is not null)
        {
            int n = targets!.FireCount;
            for (int i = 0; i < n; i++)
            {
                if (!targets.TryGetBurningFire(i, out Vector3 fire)) continue;
                if (burning < Arrows.Count) Point(Arrows[burning], cam, root, fire);
                burning++;
            }
        }
        for (int i = burning; i < Arrows.Count; i++)
            if (Arrows[i].GameObject.ActiveSelf) Arrows[i].GameObject.SetActive(false);
        BurningCount = burning;
        if (CounterLabel is not null && burning != _shownCount)
        {
            _shownCount = burning;
            CounterLabel.Text = burning < _counterTexts.Length ? _counterTexts[burning] : FiresLeftPrefix + burning.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Point(Widget arrow, Engine.Rendering.Camera cam, UIRoot root, Vector3 fire)
    {
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
        Vector3 s = cam.WorldToScreenPoint(fire);
        Vector2 half = root.Size * 0.5f;
        Vector2 ui = root.ScreenToUI(new Vector2(s.X, s.Y));
        bool behind = s.Z <= 0f;
        if (behind) ui = -ui; // a point behind the camera projects mirrored
        var inner = new Vector2(half.X - EdgeMargin, half.Y - EdgeMargin);
        bool inView = !behind && MathF.Abs(ui.X) <= inner.X && MathF.Abs(ui.Y) <= inner.Y;
        float angle;
        Vector2 at;
        if (inView)
        {
            // In view: a small arrow over the fire, pointing down at it.
            at = ui + new Vector2(0f, OverFireLift);
            angle = 180f;
        }
        else
        {
            Vector2 dir = ui.LengthSquared() > 1e-6f ? Vector2.Normalize(ui) : new Vector2(0f, -1f);
            if (behind && MathF.Abs(dir.Y) > MathF.Abs(dir.X) * 0.5f) dir = Vector2.Normalize(new Vector2(MathF.Sign(dir.X == 0f ? 1f : dir.X), dir.Y * 0.3f));
            float k = MathF.Min(inner.X / MathF.Max(MathF.Abs(dir.X), 1e-4f), inner.Y / MathF.Max(MathF.Abs(dir.Y), 1e-4f));
            at = dir * k;
            // The arrow sprite points up; turn it toward the fire.
            angle = MathF.Atan2(-dir.X, dir.Y) * MathX.Rad2Deg;
        }
        arrow.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        arrow.Transform.LocalRotation = Quat.Euler(0f, 0f, angle);
    }
}
