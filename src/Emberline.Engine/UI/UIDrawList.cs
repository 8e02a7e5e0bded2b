namespace Emberline.Engine.UI;

/// <summary>What the UI wants drawn this frame, back to front: widgets, then immediate-mode drawing.</summary>
public static class UIDrawList
{
    internal static UIDrawCommand[] Items = new UIDrawCommand[256];
    internal static UIAtlas?[] Atlases = new UIAtlas?[256];
    internal static int Count;

    public static ReadOnlySpan<UIDrawCommand> Commands => new(Items, 0, Count);

    /// <summary>The atlas a quad command samples (glyphs have none).</summary>
    public static UIAtlas? AtlasOf(int index) => (uint)index < (uint)Count ? Atlases[index] : null;

    internal static ref UIDrawCommand Add(UIAtlas? atlas)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref Atlases, Atlases.Length * 2);
        }
        Atlases[Count] = atlas;
        ref UIDrawCommand c = ref Items[Count++];
        c = default;
        return ref c;
    }
}
