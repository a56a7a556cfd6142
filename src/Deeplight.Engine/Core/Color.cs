/*
 * Holds an immutable colour value; parsing, blending and scaling each return a new one. Channels
 * are not clamped here, so a product or a scaled colour can leave the 0 to 1 range.
 */
using System.Globalization;

namespace Deeplight.Engine.Core;

/// <summary>A colour as four floats from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional. "#FF8000" gives R 255/255 = 1, G 128/255, about 0.502, B 0
        // and, with no fourth pair, alpha 1.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        return new Color(Part(s, 0), Part(s, 2), Part(s, 4), s.Length == 8 ? Part(s, 6) : 1f);

        static float Part(ReadOnlySpan<char> s, int i) => int.Parse(s.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
    }

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Without the clamp, a t outside 0 to 1 would run past x or y.
        t = MathUtil.Clamp01(t);
        return new Color(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to dim a colour and keep its opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.R * k, x.G * k, x.B * k, x.A * k);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
