using System.Globalization;

namespace Kaldrix.Online.Rooms;

/// <summary>The kinds of value a property, a call argument or a stream field can hold.</summary>
public enum RoomValueKind : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    Double = 4,
    String = 5,
}

/// <summary>One typed value of a room or player property or of a remote call's arguments.</summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    private readonly double _number;
    private readonly string? _text;

    private RoomValue(RoomValueKind kind, double number, string? text)
    {
        Kind = kind;
        _number = number;
        _text = text;
    }

    public RoomValueKind Kind { get; }

    public static RoomValue Null => default;

    public static RoomValue Of(bool value) => new(RoomValueKind.Bool, value ? 1 : 0, null);
    public static RoomValue Of(int value) => new(RoomValueKind.Int, value, null);
    public static RoomValue Of(float value) => new(RoomValueKind.Float, value, null);
    public static RoomValue Of(double value) => new(RoomValueKind.Double, value, null);
    public static RoomValue Of(string value) => new(RoomValueKind.String, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator RoomValue(bool value) => Of(value);
    public static implicit operator RoomValue(int value) => Of(value);
    public static implicit operator RoomValue(float value) => Of(value);
    public static implicit operator RoomValue(double value) => Of(value);
    public static implicit operator RoomValue(string value) => Of(value);

    public bool IsNull => Kind == RoomValueKind.Null;

    /// <summary>The value when it is a bool, else false.</summary>
    public bool AsBool => Kind == RoomValueKind.Bool && _number != 0;

    /// <summary>The value when it is an int, else 0.</summary>
    public int AsInt => Kind == RoomValueKind.Int ? (int)_number : 0;

    /// <summary>The value when it is a float, else 0.</summary>
    public float AsFloat => Kind == RoomValueKind.Float ? (float)_number : 0f;

    /// <summary>The value when it is any number (int, float or double), else 0.</summary>
    public double AsDouble => Kind is RoomValueKind.Int or RoomValueKind.Float or RoomValueKind.Double ? _number : 0;

    /// <summary>The value when it is a string, else null.</summary>
    public string? AsString => Kind == RoomValueKind.String ? _text : null;

    public bool TryGetBool(out bool value)
    {
        value = AsBool;
        return Kind == RoomValueKind.Bool;
    }

    public bool TryGetInt(out int value)
    {
        value = AsInt;
        return Kind == RoomValueKind.Int;
    }

    public bool TryGetFloat(out float value)
    {
        value = AsFloat;
        return Kind == RoomValueKind.Float;
    }

    public bool TryGetString(out string value)
    {
        value = _text ?? "";
        return Kind == RoomValueKind.String;
    }

    public bool Equals(RoomValue other) =>
        Kind == other.Kind && _number.Equals(other._number) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RoomValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _number, _text);

    public static bool operator ==(RoomValue a, RoomValue b) => a.Equals(b);
    public static bool operator !=(RoomValue a, RoomValue b) => !a.Equals(b);

    /// <summary>The value as text the way a property shows it: numbers invariant, bools "True"/"False".</summary>
    public override string ToString() => Kind switch
    {
        RoomValueKind.Null => "",
        RoomValueKind.Bool => AsBool ? "True" : "False",
        RoomValueKind.Int => AsInt.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => AsFloat.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Double => _number.ToString(CultureInfo.InvariantCulture),
        _ => _text ?? "",
    };
}
