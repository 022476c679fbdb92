namespace Shadeborn.Engine.Storage;

/// <summary>The three kinds of value the store holds.</summary>
public enum StoreValueKind { Int, Float, Text }

internal static class StoreValueKinds
{
    // The names written to the kind column and to the report ("int", "float", "text").
    public const string IntName = "int";
    public const string FloatName = "float";
    public const string TextName = "text";

    public static string Name(this StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => IntName,
        StoreValueKind.Float => FloatName,
        _ => TextName,
    };

    public static bool TryParse(string? name, out StoreValueKind kind)
    {
        switch (name)
        {
            case IntName: kind = StoreValueKind.Int; return true;
            case FloatName: kind = StoreValueKind.Float; return true;
            case TextName: kind = StoreValueKind.Text; return true;
            default: kind = default; return false;
        }
    }
}
