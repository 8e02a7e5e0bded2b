/*
 * Keeps one shared list of layers, sorted again on each new add, which UnloadAll releases and
 * empties.
 */
namespace Emberline.Desktop;

/// <summary>The drawing layers the renderer calls, in order.</summary>
public static class DesktopLayers
{
    private static readonly List<IDesktopLayer> s_layers = new();

    public static IReadOnlyList<IDesktopLayer> All => s_layers;

    public static void Add(IDesktopLayer layer)
    {
        if (s_layers.Contains(layer)) return;
        s_layers.Add(layer);
        // List.Sort is not stable, so layers with equal Order may end up in either sequence.
        s_layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IDesktopLayer layer) => s_layers.Remove(layer);

    public static void UnloadAll()
    {
        foreach (IDesktopLayer l in s_layers) l.Unload();
        s_layers.Clear();
    }
}
