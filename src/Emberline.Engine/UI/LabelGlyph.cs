using Emberline.Engine.Rendering;

namespace Emberline.Engine.UI;

/// <summary>
/// One laid-out character of a label: its cell's top-left corner relative to the label's top-left
/// (UI units, y down), its size, and its style from the markup.
/// </summary>
public readonly record struct LabelGlyph(int Codepoint, float X, float Y, float Size, Color Color, bool Bold, bool Superscript, bool IgnoreTint, int Line);
