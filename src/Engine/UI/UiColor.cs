using System.Globalization;

namespace Shadeborn.Engine.UI;

/// <summary>An RGBA colour of the interface, channels 0..1 (tints multiply).</summary>
public readonly struct UiColor : IEquatable<UiColor>
{
    public readonly float R, G, B, A;

    public UiColor(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly UiColor White = new(1f, 1f, 1f);
    public static readonly UiColor Black = new(0f, 0f, 0f);
    public static readonly UiColor Clear = new(0f, 0f, 0f, 0f);
    public static readonly UiColor Red = new(1f, 0f, 0f);
    public static readonly UiColor Green = new(0f, 1f, 0f);
    public static readonly UiColor Blue = new(0f, 0f, 1f);
    public static readonly UiColor Gray = new(0.5f, 0.5f, 0.5f);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional), as scene colours do.</summary>
    public static UiColor FromHex(string hex) => Rendering.Color.FromHex(hex);

    public UiColor WithAlpha(float a) => new(R, G, B, a);

    public static UiColor Lerp(UiColor a, UiColor b, float t) => Rendering.Color.Lerp(a, b, t);

    /// <summary>Channel i as a byte, clamped and rounded (0 R, 1 G, 2 B, 3 A).</summary>
    public byte Byte(int channel) => (byte)MathF.Round(Mathx.Clamp(channel switch { 0 => R, 1 => G, 2 => B, _ => A }, 0f, 1f) * 255f);

    // Game code mixes scene and interface colours (a light's colour on a text); both are linear RGBA 0..1,
    // so either converts to the other channel for channel, without clamping.
    public static implicit operator Rendering.Color(UiColor c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator UiColor(Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static bool operator ==(UiColor a, UiColor b) => a.Equals(b);
    public static bool operator !=(UiColor a, UiColor b) => !a.Equals(b);
    public bool Equals(UiColor o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is UiColor c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
