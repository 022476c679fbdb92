namespace Shadeborn.Engine.Storage;

/// <summary>One cached value; a struct so reads neither box nor allocate.</summary>
internal readonly struct StoreEntry
{
    public readonly StoreValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private StoreEntry(StoreValueKind kind, int i, float f, string? t) { Kind = kind; Int = i; Float = f; Text = t; }

    public static StoreEntry OfInt(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoreEntry OfFloat(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreEntry OfText(string value) => new(StoreValueKind.Text, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so NaN equals NaN and -0 differs from 0.</summary>
    public bool SameAs(in StoreEntry other) => Kind == other.Kind && Kind switch
    {
        StoreValueKind.Int => Int == other.Int,
        StoreValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public object Boxed => Kind switch
    {
        StoreValueKind.Int => Int,
        StoreValueKind.Float => Float,
        _ => Text!,
    };
}
