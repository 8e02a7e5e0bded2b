using System.Globalization;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.UI;

#pragma warning disable CS8981, IDE1006 // the scene knows the component and its fields by these names

namespace Emberline.Game.Core.Helpers;

/// <summary>A looping countdown label, "mm:ss", that starts again at <see cref="maxTimer"/>.</summary>
public sealed class timerUI : Component
{
    public Label? lablel;
    public float timer;
    public float maxTimer;

    // One text per whole second shown, made the first time it is needed.
    private readonly Dictionary<int, string> _texts = new();

    public static string Format(float seconds)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, timer));
        if (!_texts.TryGetValue(whole, out string? text))
        {
            text = Format(timer);
            _texts[whole] = text;
        }
        timer -= Clock.DeltaTime;
        if (timer <= 0f) timer = maxTimer;
        if (lablel is not null && !ReferenceEquals(lablel.Text, text)) lablel.Text = text;
    }
}
