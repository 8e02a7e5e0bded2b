namespace Emberline.Engine.UI;

/// <summary>Text measurements in UI units for a font size in UI units; the desktop answers from the real fonts.</summary>
public interface IFontMetrics
{
    float GetAdvance(int codepoint, float size, bool bold);

    float GetLineHeight(float size);
}
