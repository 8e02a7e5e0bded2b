using System.Globalization;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Guidance;

/// <summary>
/// Chooses the minimap's frame by the screen's shape: the narrow frame for 4:3, 16:10, 5:3 and
/// 5:4 screens, the wide one for 16:9 and wider. The ratio is written as the number format that
/// the table was written for (a decimal comma) whatever the machine's own.
/// </summary>
public sealed class minimapCamAspect : Component
{
    private static readonly NumberFormatInfo CommaDecimal = new() { NumberDecimalSeparator = "," };

    /// <summary>The frame for narrow screens.</summary>
    public GameObject? b4;

    /// <summary>The frame for wide screens.</summary>
    public GameObject? b16;

    public int w;
    public int h;
    public float r;
    public string ratio = "";
    public string aspect = "";

    private int _lastW = -1, _lastH = -1;

    protected override void Awake() => Refresh(force: true);

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        int sw = App.ScreenWidth, sh = App.ScreenHeight;
        // The text work runs only when the screen changes, so steady frames allocate nothing.
        if (!force && sw == _lastW && sh == _lastH) return;
        _lastW = sw;
        _lastH = sh;
        Apply(sw, sh);
    }

    /// <summary>Picks the frame for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Apply(int width, int height)
    {
        w = width;
        h = height;
        if (h <= 0) return;
        r = (float)w / h;
        if (r == 1.6f)
        {
            ratio = "1.6";
            set4();
        }
        else
        {
            ratio = r.ToString(CommaDecimal);
            if (ratio.Length > 2) ratio = ratio.Substring(0, Math.Min(4, ratio.Length));
        }
        switch (ratio)
        {
            case "1,33": aspect = "4x3"; set4(); break;
            case "1,6": aspect = "4x3"; set4(); break;
            case "1,59": aspect = "16x10"; set16(); break;
            case "1,77": aspect = "16x9"; set16(); break;
            case "1,66": aspect = "5x3"; set4(); break;
            case "1,25": aspect = "5x4"; set4(); break;
            case "2,00" or "2" or "1.99": aspect = "18x9"; set16(); break;
            case "1,79": aspect = "18x10"; set16(); break;
        }
    }

    public void set4()
    {
        b4?.SetActive(true);
        b16?.SetActive(false);
    }

    public void set16()
    {
        b4?.SetActive(false);
        b16?.SetActive(true);
    }
}
