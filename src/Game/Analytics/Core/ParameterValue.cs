using System.Globalization;

namespace Integration.Scripts.Analytics;

/// <summary>The kinds of value an event parameter holds; <see cref="None"/> is an absent value.</summary>
public enum ParameterKind
{
    None,
    String,
    Int32,
    Int64,
    Float,
    Double,
    Bool,
}

/// <summary>
/// One event parameter's value, tagged with its kind: the game sends strings, 32- and 64-bit integers and floats;
/// doubles and booleans can appear too, and each network decides what it passes on.
/// </summary>
public readonly struct ParameterValue : IEquatable<ParameterValue>
{
    private readonly long _integer;
    private readonly double _real;
    private readonly string? _text;

    private ParameterValue(ParameterKind kind, long integer = 0, double real = 0, string? text = null)
    {
        Kind = kind;
        _integer = integer;
        _real = real;
        _text = text;
    }

    public ParameterKind Kind { get; }

    public bool IsAbsent => Kind == ParameterKind.None;

    public static ParameterValue Of(string? value) => value == null ? default : new(ParameterKind.String, text: value);

    public static ParameterValue Of(int value) => new(ParameterKind.Int32, integer: value);

    public static ParameterValue Of(long value) => new(ParameterKind.Int64, integer: value);

    public static ParameterValue Of(float value) => new(ParameterKind.Float, real: value);

    public static ParameterValue Of(double value) => new(ParameterKind.Double, real: value);

    public static ParameterValue Of(bool value) => new(ParameterKind.Bool, integer: value ? 1 : 0);

    public static implicit operator ParameterValue(string? value) => Of(value);

    public static implicit operator ParameterValue(int value) => Of(value);

    public static implicit operator ParameterValue(long value) => Of(value);

    public static implicit operator ParameterValue(float value) => Of(value);

    public static implicit operator ParameterValue(double value) => Of(value);

    public static implicit operator ParameterValue(bool value) => Of(value);

    public string AsString => Kind == ParameterKind.String ? _text! : throw WrongKind(ParameterKind.String);

    public int AsInt32 => Kind == ParameterKind.Int32 ? (int)_integer : throw WrongKind(ParameterKind.Int32);

    public long AsInt64 => Kind == ParameterKind.Int64 ? _integer : throw WrongKind(ParameterKind.Int64);

    public float AsFloat => Kind == ParameterKind.Float ? (float)_real : throw WrongKind(ParameterKind.Float);

    public double AsDouble => Kind == ParameterKind.Double ? _real : throw WrongKind(ParameterKind.Double);

    public bool AsBool => Kind == ParameterKind.Bool ? _integer != 0 : throw WrongKind(ParameterKind.Bool);

    /// <summary>The value as a plain object (string, int, long, float, double, bool), or null when absent.</summary>
    public object? Boxed => Kind switch
    {
        ParameterKind.String => _text,
        ParameterKind.Int32 => (int)_integer,
        ParameterKind.Int64 => _integer,
        ParameterKind.Float => (float)_real,
        ParameterKind.Double => _real,
        ParameterKind.Bool => _integer != 0,
        _ => null,
    };

    public bool Equals(ParameterValue other) =>
        Kind == other.Kind && _integer == other._integer && _real.Equals(other._real) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ParameterValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _integer, _real, _text);

    public static bool operator ==(ParameterValue left, ParameterValue right) => left.Equals(right);

    public static bool operator !=(ParameterValue left, ParameterValue right) => !left.Equals(right);

    /// <summary>Invariant text of the value ("" when absent; booleans as true/false).</summary>
    public override string ToString() => Kind switch
    {
        ParameterKind.String => _text!,
        ParameterKind.Int32 or ParameterKind.Int64 => _integer.ToString(CultureInfo.InvariantCulture),
        ParameterKind.Float => ((float)_real).ToString("R", CultureInfo.InvariantCulture),
        ParameterKind.Double => _real.ToString("R", CultureInfo.InvariantCulture),
        ParameterKind.Bool => _integer != 0 ? "true" : "false",
        _ => "",
    };

    private InvalidOperationException WrongKind(ParameterKind wanted) => new($"The parameter holds a {Kind}, not a {wanted}.");
}

/// <summary>An event's parameters: string keys to values, enumerated in the order they were first added.</summary>
public sealed class EventParameters : OrderedDictionary<string, ParameterValue>
{
    public EventParameters() : base(StringComparer.Ordinal)
    {
    }

    public EventParameters(IEnumerable<KeyValuePair<string, ParameterValue>> copyFrom) : base(copyFrom, StringComparer.Ordinal)
    {
    }
}
