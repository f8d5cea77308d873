/*
 * Holds a colour as four mutable floats and converts it to and from a vector, bytes and HTML hex
 * text. Neither the constructor nor the operators clamp, so channels can leave 0..1 until ToBytes
 * clamps them on the way out. TryParseHtmlString brings the accepted hex lengths to one 32-bit
 * value with red in the top byte, then lets FromBytes turn its bytes into floats.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color cyan => new(0, 1, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping t keeps the result between x and y; nothing is extrapolated.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled along with the colour, so halving an opaque colour also makes it half
    /// transparent.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// Compares exactly, without a tolerance, so a colour with a NaN channel does not equal itself.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Bytes 0..255 per channel, for backends.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(r, 0, 1) * 255), (byte)Math.Round(Math.Clamp(g, 0, 1) * 255),
         (byte)Math.Round(Math.Clamp(b, 0, 1) * 255), (byte)Math.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>
    /// Division by 255 maps 255 to exactly 1, and the rounding in ToBytes brings back the same
    /// byte.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the leading '#' is required, as in HTML).
    /// On failure the colour is clear black and false is returned.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = new Color(0, 0, 0, 0);
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // The short form doubles each digit: "F80" becomes "FF8800".
            Span<char> full = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) { full[2 * i] = hex[i]; full[2 * i + 1] = hex[i]; }
            return Parse(full, out color);
        }
        if (hex.Length is 6 or 8) return Parse(hex, out color);
        return false;

        static bool Parse(ReadOnlySpan<char> h, out Color c)
        {
            c = new Color(0, 0, 0, 0);
            // AllowHexSpecifier alone rejects signs, spaces and a 0x prefix.
            if (!uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits carry no alpha, so an opaque one is appended: FF8800 becomes FF8800FF.
            if (h.Length == 6) v = (v << 8) | 0xFF;
            c = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
    }
}
