using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Horizontal metrics of a TrueType font, read from its tables (head, hhea, hmtx, cmap format 4 and,
/// when present, a format 0 kern table), so text can be laid out without a graphics device. Sizes
/// passed in are em sizes: a font size of 50 means 50 units per em. A face may have a companion
/// (<see cref="WithCompanion"/>) that supplies the characters it has no glyph for, as the renderer's
/// atlas takes them from the companion's file.
/// </summary>
public sealed class FontMetrics
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, ushort> _glyphOf = new();
    private readonly Dictionary<uint, short> _kerning = new();
    private readonly float[] _asciiAdvance = new float[128];

    private FontMetrics(string name, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline, negative (hhea).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public bool HasKerning => _kerning.Count > 0;

    /// <summary>The face that measures the characters this one has no glyph for; none by default.</summary>
    public FontMetrics? Companion { get; private set; }

    /// <summary>Ascent to descent as a fraction of the em: the height of a line box at size 1.</summary>
    public float BoxHeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Baseline-to-baseline distance as a fraction of the em.</summary>
    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public float AscentPerEm => Ascender / (float)UnitsPerEm;

    /// <summary>
    /// Advance of one character at em size 1: this face's glyph, else the companion's, else this
    /// face's missing glyph.
    /// </summary>
    public float Advance(char c)
    {
        if (c < 128)
        {
            return _asciiAdvance[c];
        }

        ushort glyph = GlyphOf(c);
        return glyph == 0 && Companion is { } companion && companion.HasOwnGlyph(c) ? companion.Advance(c) : AdvanceOfGlyph(glyph);
    }

    /// <summary>Whether this face itself has a glyph for the character.</summary>
    public bool HasOwnGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Whether this face or its companion has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => HasOwnGlyph(codepoint) || (Companion?.HasOwnGlyph(codepoint) ?? false);

    /// <summary>Gives this face a companion for the characters it lacks; returns this face.</summary>
    public FontMetrics WithCompanion(FontMetrics companion)
    {
        ArgumentNullException.ThrowIfNull(companion);
        Companion = companion;
        return this;
    }

    /// <summary>Kerning between two characters at em size 1 (0 without a kern table).</summary>
    public float Kerning(char left, char right)
    {
        if (_kerning.Count == 0)
        {
            return 0f;
        }

        uint key = ((uint)GlyphOf(left) << 16) | GlyphOf(right);
        return _kerning.TryGetValue(key, out var k) ? k / (float)UnitsPerEm : 0f;
    }

    /// <summary>Width of a single line of plain text at the given em size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(text[i]);
            if (i > 0)
            {
                w += Kerning(text[i - 1], text[i]);
            }
        }

        return w * size;
    }

    private ushort GlyphOf(char c) => _glyphOf.TryGetValue(c, out var g) ? g : (ushort)0;

    private float AdvanceOfGlyph(ushort glyph)
    {
        if (_advances.Length == 0)
        {
            return 0.5f;
        }

        return _advances[Math.Min(glyph, _advances.Length - 1)] / (float)UnitsPerEm;
    }

    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads the metrics from the bytes of a TrueType file; throws <see cref="InvalidDataException"/> when a needed table is missing or cut short.</summary>
    public static FontMetrics Parse(byte[] data, string name)
    {
        try
        {
            return ParseTables(data, name);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated.", e);
        }
    }

    /// <summary>Metrics for when no font file can be read: every character half an em wide.</summary>
    public static FontMetrics Fallback()
    {
        var m = new FontMetrics("fallback", 1000, 1000, -250, 0, new ushort[] { 500 });
        m.FillAscii();
        return m;
    }

    private static FontMetrics ParseTables(byte[] data, string name)
    {
        var span = data.AsSpan();
        int numTables = U16(span, 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + (16 * i);
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(span, rec + 8), (int)U32(span, rec + 12));
        }

        foreach (var needed in new[] { "head", "hhea", "hmtx", "cmap" })
        {
            if (!tables.ContainsKey(needed))
            {
                throw new InvalidDataException($"Font '{name}' has no '{needed}' table.");
            }
        }

        int unitsPerEm = U16(span, tables["head"].Offset + 18);
        int hhea = tables["hhea"].Offset;
        int ascender = S16(span, hhea + 4);
        int descender = S16(span, hhea + 6);
        int lineGap = S16(span, hhea + 8);
        int numHMetrics = U16(span, hhea + 34);
        if (unitsPerEm <= 0 || numHMetrics <= 0)
        {
            throw new InvalidDataException($"Font '{name}' has invalid metrics.");
        }

        var advances = new ushort[numHMetrics];
        int hmtx = tables["hmtx"].Offset;
        for (int i = 0; i < numHMetrics; i++)
        {
            advances[i] = U16(span, hmtx + (4 * i));
        }

        var metrics = new FontMetrics(name, unitsPerEm, ascender, descender, lineGap, advances);
        metrics.ReadCmap(span, tables["cmap"].Offset);
        if (tables.TryGetValue("kern", out var kern))
        {
            metrics.ReadKern(span, kern.Offset);
        }

        metrics.FillAscii();
        return metrics;
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + (8 * i);
            int platform = U16(d, rec);
            int encoding = U16(d, rec + 2);
            int offset = cmap + (int)U32(d, rec + 4);
            if (U16(d, offset) != 4)
            {
                continue;
            }

            // Windows Unicode BMP is the usual choice; any Unicode platform subtable will do.
            if ((platform == 3 && encoding == 1) || best < 0)
            {
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException($"Font '{Name}' has no format 4 character map.");
        }

        int segX2 = U16(d, best + 6);
        int ends = best + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + (2 * s));
            int start = U16(d, starts + (2 * s));
            int delta = S16(d, deltas + (2 * s));
            int ro = U16(d, rangeOffsets + (2 * s));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int at = rangeOffsets + (2 * s) + ro + (2 * (c - start));
                    glyph = U16(d, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    _glyphOf[c] = (ushort)glyph;
                }
            }
        }
    }

    private void ReadKern(ReadOnlySpan<byte> d, int kern)
    {
        int nTables = U16(d, kern + 2);
        int at = kern + 4;
        for (int t = 0; t < nTables; t++)
        {
            int length = U16(d, at + 2);
            int coverage = U16(d, at + 4);
            bool horizontalFormat0 = (coverage & 1) != 0 && (coverage >> 8) == 0;
            if (horizontalFormat0)
            {
                int pairs = U16(d, at + 6);
                for (int p = 0; p < pairs; p++)
                {
                    int rec = at + 14 + (6 * p);
                    _kerning[((uint)U16(d, rec) << 16) | U16(d, rec + 2)] = S16(d, rec + 4);
                }
            }

            at += length;
        }
    }

    private void FillAscii()
    {
        for (int c = 0; c < 128; c++)
        {
            _asciiAdvance[c] = AdvanceOfGlyph(GlyphOf((char)c));
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
