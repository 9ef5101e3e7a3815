namespace Engine;

/// <summary>
/// A TrueType font for UI text. Measuring reads the file's own metrics, so it works on the headless host;
/// the window host rasterises the glyphs on first draw. A font whose file is missing or unreadable falls
/// back to raylib's built-in font (drawing) and fixed advances (measuring), with one logged error.
/// Each file is read once for the process: every label and language that names it shares one font.
/// </summary>
public sealed class Font
{
    /// <summary>The characters the game shows: Latin with accents (Vietnamese too), "×", "÷", and common punctuation.</summary>
    internal static readonly (int first, int last)[] GameCharacterRanges =
    [
        (0x20, 0x7E), (0xA0, 0x24F), (0x300, 0x323), (0x1EA0, 0x1EF9), (0x2010, 0x2026), (0x2030, 0x203A),
        (0x20AB, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2193), (0x2212, 0x2212),
    ];

    const string DefaultFile = "Fonts/Inter-Bold.ttf";
    static readonly Dictionary<string, Font> Loaded = new(StringComparer.Ordinal);
    static Font? defaultFont;
    static string? defaultFileOverride;
    readonly TrueTypeMetrics? metrics;

    Font(string name, string? path, TrueTypeMetrics? metrics)
    {
        this.name = name;
        this.path = path;
        this.metrics = metrics;
    }

    public string name { get; }

    /// <summary>The TrueType file on disk; null for the built-in fallback.</summary>
    public string? path { get; }

    /// <summary>True when this is the built-in fallback rather than a TrueType file.</summary>
    public bool isFallback => metrics == null;

    /// <summary>
    /// The UI font, Inter Bold, shipped next to the program by the build. Without it every label is drawn
    /// in raylib's built-in font, which its first use (a host's start) reports in one warning.
    /// </summary>
    public static Font Default => defaultFont ??= LoadDefault();

    /// <summary>Loads a TrueType file once; a missing or corrupt file gives the built-in fallback and one error in the log.</summary>
    public static Font Load(string file)
    {
        var font = Load(file, out var problem);
        if (problem != null)
            Debug.LogError($"Font '{file}' could not be read ({problem}); using the built-in font");
        return font;
    }

    /// <summary>Points <see cref="Default"/> at another file (null: the shipped one again) and forgets the loaded default.</summary>
    internal static void UseDefaultFile(string? file)
    {
        defaultFileOverride = file;
        defaultFont = null;
    }

    static Font LoadDefault()
    {
        var file = defaultFileOverride ?? Path.Combine(AppContext.BaseDirectory, DefaultFile);
        var font = Load(file, out var problem);
        if (problem != null)
            Debug.LogWarning($"The UI font '{file}' could not be read ({problem}): all text is drawn in raylib's built-in font, which lacks some of the game's characters. Rebuild the game to put the font back next to it.");
        return font;
    }

    // The problem is told only by the load that read the file; later loads of it share the result silently.
    static Font Load(string file, out string? problem)
    {
        var full = Path.GetFullPath(file);
        problem = null;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(full, out var font))
                Loaded.Add(full, font = Read(full, out problem));
            return font;
        }
    }

    static Font Read(string file, out string? problem)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            problem = null;
            return new Font(name, file, TrueTypeMetrics.Read(File.ReadAllBytes(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return new Font(name, null, null);
        }
    }

    public bool HasCharacter(int codepoint) => metrics == null ? codepoint is >= 0x20 and <= 0x7E : metrics.HasGlyph(codepoint);

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> pixels per em.</summary>
    public float GetAdvance(int codepoint, float size) =>
        metrics == null ? size * 0.6f : metrics.Advance(codepoint) * size / metrics.UnitsPerEm;

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float GetAscent(float size) => metrics == null ? size * 0.8f : metrics.Ascender * size / metrics.UnitsPerEm;

    /// <summary>Height of one line, ascent plus descent plus the font's line gap.</summary>
    public float GetLineHeight(float size) =>
        metrics == null ? size * 1.2f : (metrics.Ascender - metrics.Descender + metrics.LineGap) * size / metrics.UnitsPerEm;

    /// <summary>
    /// raylib sizes glyphs by ascent plus descent rather than by the em square; drawing at
    /// em size times this factor makes its glyphs match these metrics.
    /// </summary>
    internal float RasterSizePerEm => metrics == null ? 1f : (metrics.Ascender - metrics.Descender) / (float)metrics.UnitsPerEm;

    /// <summary>The characters of <see cref="GameCharacterRanges"/> that the font has, for rasterising.</summary>
    internal int[] GameCodepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in GameCharacterRanges)
        {
            for (var c = first; c <= last; c++)
            {
                if (HasCharacter(c))
                    list.Add(c);
            }
        }

        return list.ToArray();
    }

    /// <summary>Any GPU data the window host made for this font (owned by the UI renderer).</summary>
    internal object? GpuHandle { get; set; }

    public override string ToString() => name;
}
