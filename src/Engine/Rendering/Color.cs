using System.Globalization;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// A linear RGBA colour, channels nominally 0..1 (lighting may push them above 1). The one colour
/// type of the engine: material properties, lights, vertex colours and texture pixels all use it;
/// the desktop backend packs it into bytes where the GPU wants them.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Blend from a to b at t, clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Sum of the squared differences of the four channels.</summary>
    public static float SqrDistance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da;
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var c))
            throw new FormatException($"'{hex}' is not a colour: expected #RGB, #RRGGBB or #RRGGBBAA.");
        return c;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length == 3)
        {
            Span<char> wide = stackalloc char[6];
            for (int i = 0; i < 3; i++) { wide[2 * i] = s[i]; wide[2 * i + 1] = s[i]; }
            return TryParseBytes(wide, out color);
        }
        if (s.Length != 6 && s.Length != 8) return false;
        return TryParseBytes(s, out color);
    }

    private static bool TryParseBytes(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        Span<byte> v = stackalloc byte[4];
        v[3] = 255;
        for (int i = 0; i < s.Length / 2; i++)
            if (!byte.TryParse(s.Slice(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out v[i])) return false;
        color = FromBytes(v[0], v[1], v[2], v[3]);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// This colour as an 8-bit-per-channel texture stores it: each channel clamped to 0..1 and
    /// rounded to a multiple of 1/255 (what a render-texture read-back gives).
    /// </summary>
    public Color Quantized() => FromBytes(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>One channel as a byte: clamped to 0..1 (NaN as 0), times 255, rounded.</summary>
    public static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    /// <summary>Channel i as a byte, as <see cref="ToByte"/> makes it (0 R, 1 G, 2 B, 3 A).</summary>
    public byte Byte(int channel) => ToByte(channel switch { 0 => R, 1 => G, 2 => B, _ => A });

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
