namespace Emberline.Engine.Scene;

/// <summary>The 32 object layers, addressed by name. Masks are bit sets of layer indices.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Count = 32;
    public const int AllMask = ~0;

    private static readonly string?[] s_names = new string?[Count];

    static Layers() => Reset();

    internal static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Bike";
        s_names[9] = "AIVehicles";
        s_names[10] = "Buildings";
        s_names[11] = "Road";
        s_names[12] = "Fire";
        s_names[13] = "CargoItems";
    }

    /// <summary>Index of a layer by name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>Mask with the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a free layer slot (or returns the existing index) so the game can add layers.</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 8; i < Count; i++)
        {
            if (s_names[i] is null)
            {
                s_names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException("No free layer for " + name);
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
