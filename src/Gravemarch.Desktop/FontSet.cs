using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>
/// DejaVu Sans (regular and bold) loaded per size bucket so text stays crisp at every size;
/// raylib's own font stands in when no TrueType file is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Buckets = [12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128];
    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<(bool bold, int size), Font> loaded = new();
    private readonly int[] codepoints = Codepoints();

    public bool hasTrueType => regularPath is not null;

    public FontSet()
    {
        regularPath = Find("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf");
        boldPath = Find("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath is null) Gravemarch.Engine.Debug.LogWarning("DejaVu Sans not found; using raylib's built-in font");
    }

    public Font Get(float size, bool bold)
    {
        if (regularPath is null) return Raylib.GetFontDefault();
        int bucket = Buckets[^1];
        foreach (var b in Buckets)
        {
            if (b >= size - 0.5f) { bucket = b; break; }
        }
        if (loaded.TryGetValue((bold, bucket), out var f)) return f;
        var path = bold ? boldPath! : regularPath;
        // Tall Vietnamese capitals make raylib warn about every glyph; the atlas is still right.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        f = Raylib.LoadFontEx(path, bucket, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(f))
        {
            Gravemarch.Engine.Debug.LogWarning($"could not load {path}; using raylib's built-in font");
            f = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        loaded[(bold, bucket)] = f;
        return f;
    }

    public Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var f = Get(size, bold);
        return Raylib.MeasureTextEx(f, text, size, Spacing(size));
    }

    /// <summary>TrueType advances already space the letters; raylib's bitmap font needs a gap.</summary>
    public float Spacing(float size) => regularPath is null ? size / 10f : 0f;

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in loaded.Values)
        {
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        }
        loaded.Clear();
    }

    private static string? Find(string pattern, params string[] common)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                // fc-match always answers with something; only take it when it really is DejaVu.
                if (file.Length > 0 && File.Exists(file) && Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.Ordinal)) return file;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this system; try the usual places.
        }
        foreach (var c in common)
        {
            if (File.Exists(c)) return c;
        }
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(32, 126);
        Range(0xA0, 0xFF);     // Latin-1: accents, ×, ©, °
        Range(0x100, 0x17F);   // Latin Extended-A (Đ đ and central European letters)
        list.AddRange([0x1A0, 0x1A1, 0x1AF, 0x1B0]); // Ơ ơ Ư ư
        Range(0x1EA0, 0x1EF9); // Vietnamese letters with tone marks
        Range(0x400, 0x45F);   // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, •, …
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122]);
        Range(0x2190, 0x2199); // arrows
        list.AddRange([0x2212, 0x221E, 0x2248, 0x2260, 0x2264, 0x2265, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716]);
        return list.ToArray();
    }
}
