/*
 * Loads a system font once, or falls back to raylib's built-in one, then measures and draws text
 * with it. Drawing splits the text at line breaks, places the block vertically in its box and
 * aligns each line horizontally by its measured width. Measuring and drawing both convert a line
 * through the same two buffers, which the next conversion overwrites, so calls must not overlap.
 */
using System.Numerics;
using System.Text;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Raylib_cs;
using Color = Deeplight.Engine.Core.Color;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Draws text with one font loaded large and scaled down, so it stays crisp from small labels
/// to titles. "\n" breaks a line and "\r" draws nothing. Lines are handed to raylib as UTF-8 in
/// a reused buffer, so drawing text allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int LoadSize = 96;
    private const float LineHeight = 1.2f;

    private readonly Font font;
    /// <summary>
    /// True only when the constructor loaded the font itself; it decides both the letter spacing
    /// and whether Dispose unloads.
    /// </summary>
    private readonly bool ownsFont;
    private byte[] utf8 = new byte[256];
    private char[] line = new char[128];

    public TextPainter()
    {
        var path = SystemFontFinder.Find();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var loaded = Rl.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            // raylib can answer a failed load with its default font, which is valid, so comparing
            // texture ids is what reveals the failure.
            if (Rl.IsFontValid(loaded) && loaded.Texture.Id != Rl.GetFontDefault().Texture.Id)
            {
                // Trilinear filtering blends between mipmap levels, so these must exist before the
                // filter is set.
                Rl.GenTextureMipmaps(ref loaded.Texture);
                Rl.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                font = loaded;
                ownsFont = true;
                return;
            }
        }
        Log.Warning(path is null
            ? "No TrueType font found on this system: text uses raylib's built-in font."
            : $"The font '{path}' could not be loaded: text uses raylib's built-in font.");
        font = Rl.GetFontDefault();
    }

    /// <summary>Printable ASCII, Latin-1 and the em dash.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.Add(0x2014);
        return [.. list];
    }

    /// <summary>
    /// Measuring and drawing must use the same spacing, or centred and right-aligned lines would be
    /// misplaced.
    /// </summary>
    private float Spacing(float size) => ownsFont ? 0f : size / 10f;

    public void Draw(string text, Rect box, float size, Color color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float lineStep = size * LineHeight;
        // The last line counts only its size, without the gap below. Three lines at size 20 step
        // by 24 and take 20 + 2 * 24 = 68, so in a box 100 high a centred block starts 16 below
        // the top.
        float blockHeight = size + (lines - 1) * lineStep;
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => box.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => box.YMax - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2f,
        };
        var tint = RaylibColors.From(color);
        int start = 0;
        // Start may equal the length: "a\n" gets a second, empty pass, matching its count of two
        // lines, and then start passes the end.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            DrawLine(text.AsSpan(start, end - start), box, y, size, tint, align);
            y += lineStep;
            start = end + 1;
        }
    }

    /// <summary>Width in pixels of one line of text as <see cref="Draw"/> lays it out.</summary>
    public float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || !ToUtf8Line(text)) return 0f;
        fixed (byte* p = utf8) return Rl.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>The line without its "\r" into the zero-ended UTF-8 buffer; false when nothing is left.</summary>
    private bool ToUtf8Line(ReadOnlySpan<char> source)
    {
        // The old contents need no copying, since each call writes from index 0.
        if (line.Length < source.Length) line = new char[source.Length * 2];
        int n = 0;
        foreach (char c in source)
            if (c != '\r') line[n++] = c;
        if (n == 0) return false;
        // The worst-case size for n characters plus the closing zero, so the encoding below cannot
        // run out of room.
        int bytes = Encoding.UTF8.GetMaxByteCount(n) + 1;
        if (utf8.Length < bytes) utf8 = new byte[bytes * 2];
        int length = Encoding.UTF8.GetBytes(line.AsSpan(0, n), utf8);
        // Ends the text here, so bytes left from a longer earlier line are not read.
        utf8[length] = 0;
        return true;
    }

    private void DrawLine(ReadOnlySpan<char> source, Rect box, float y, float size, Raylib_cs.Color tint, TextAlign align)
    {
        if (!ToUtf8Line(source)) return;
        // Pinned because raylib reads through a raw pointer, and the garbage collector could
        // otherwise move the array.
        fixed (byte* p = utf8)
        {
            var s = (sbyte*)p;
            float width = Rl.MeasureTextEx(font, s, size, Spacing(size)).X;
            float x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => box.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => box.XMax - width,
                _ => box.X + (box.Width - width) / 2f,
            };
            // Whole-pixel positions keep the glyphs from being smeared across neighbouring pixels.
            Rl.DrawTextEx(font, s, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), tint);
        }
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must stay loaded.
        if (ownsFont) Rl.UnloadFont(font);
    }
}
