/*
 * Locates a regular and a bold TrueType file by running fc-match, keeps their bytes, and has
 * raylib rasterise them at the sizes asked for. The lookups run as two static tasks shared by all
 * instances, and the constructor blocks until both finish. Get then builds fonts from those bytes
 * and caches them until Unload. Get and Unload work on GPU textures, so they need raylib's window
 * to be open.
 */
using System.Diagnostics;
using Emberline.Engine.Platform;
using Raylib_cs;

namespace Emberline.Desktop.UI;

/// <summary>
/// The UI fonts: DejaVu Sans and Sans Bold found through fontconfig, each loaded once per pixel
/// size; raylib's built-in font when no file is found.
/// </summary>
internal sealed unsafe class UiFonts
{
    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<int, Font> _bySize = new();

    private static Task<byte[]?>? s_regularRead, s_boldRead;

    /// <summary>Starts looking the fonts up on worker threads (each lookup runs fontconfig), so the window can open meanwhile.</summary>
    public static void StartLoading()
    {
        s_regularRead ??= Task.Run(() => ReadFont("DejaVu Sans"));
        s_boldRead ??= Task.Run(() => ReadFont("DejaVu Sans:bold"));
    }

    public UiFonts()
    {
        StartLoading();
        _regular = s_regularRead!.GetAwaiter().GetResult();
        // A missing bold file falls back to the regular bytes, so bold text is then drawn in the
        // regular face.
        _bold = s_boldRead!.GetAwaiter().GetResult() ?? _regular;
        if (_regular is null) Log.Warning("No TrueType font found through fontconfig; the UI uses raylib's built-in font.");
    }

    public bool HasTrueType => _regular is not null;

    /// <summary>The font for <paramref name="pixelSize"/> (rounded), loaded on first use.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        // A request outside 4..256 gets the nearest size, so callers must scale by the font's
        // BaseSize: text of 300 pixels uses the 256 font enlarged by 300/256.
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        // Size and weight share one integer: 16 regular is 32, 16 bold is 33, 17 regular is 34, so
        // keys never collide.
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_bySize.TryGetValue(key, out Font f)) return f;
        byte[]? data = bold ? _bold : _regular;
        f = data is null ? Raylib.GetFontDefault() : Raylib.LoadFontFromMemory(".ttf", data, pixelSize, s_codepoints, s_codepoints.Length);
        // Texture id 0 means nothing reached the GPU. The built-in font is cached in its place, so
        // the load isn't retried on each call.
        if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
        else if (data is not null) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _bySize[key] = f;
        return f;
    }

    public void Unload()
    {
        // The built-in font belongs to raylib and may sit under several keys, so entries sharing
        // its texture are skipped.
        uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (Font f in _bySize.Values)
            if (f.Texture.Id != defaultTexture) Raylib.UnloadFont(f);
        _bySize.Clear();
    }

    private static byte[]? ReadFont(string pattern)
    {
        string? path = FindWithFontconfig(pattern);
        // Fontconfig answers with its closest match, which can be another format, while Get tells
        // raylib the data is ".ttf".
        if (path is null || !File.Exists(path) || !path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return null;
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string? FindWithFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p is null) return null;
            // Reading to the end comes before waiting, since a child blocked on a full output pipe
            // would never exit.
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>
    /// Only these codepoints are rasterised; raylib substitutes another glyph for the rest, so new
    /// UI symbols must be added here.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x00D7 });
        return list.ToArray();
    }
}
