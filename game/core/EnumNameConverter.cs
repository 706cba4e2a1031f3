using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PocketParty.Game;

/// <summary>
/// Enums by name in content files, with the rules of <see cref="JsonStringEnumConverter"/> without integers: the
/// whole text matches a name exactly, else it is read as names joined by commas (their values or-ed), each matched
/// ignoring case (the lowest value wins among names equal but for case); names only, so "1" is refused; a value
/// without a name cannot be written. The built-in converter compiled a dozen large methods per enum type at run
/// time; here the work is shared and only a thin typed shell is made per type. [Flags] enums stay with the
/// built-in one.
/// </summary>
internal sealed class EnumNameConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsEnum && !typeToConvert.IsDefined(typeof(FlagsAttribute), false);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumNameConverter<>).MakeGenericType(typeToConvert), new EnumNames(typeToConvert))!;
}

/// <summary>The names and values of one enum type, values as their raw bits.</summary>
internal sealed class EnumNames
{
    private readonly string[] _names;
    private readonly ulong[] _values;
    private readonly Dictionary<string, ulong> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ulong> _anyCase = new(StringComparer.OrdinalIgnoreCase);

    public EnumNames(Type type)
    {
        // Both in the order of the values, so the first name of a value and the first case-blind match are the lowest.
        _names = Enum.GetNames(type);
        var raw = Enum.GetValuesAsUnderlyingType(type);
        _values = new ulong[_names.Length];
        for (int i = 0; i < _names.Length; i++)
        {
            _values[i] = Bits(raw.GetValue(i)!);
            _exact.TryAdd(_names[i], _values[i]);
            _anyCase.TryAdd(_names[i], _values[i]);
        }
    }

    private static ulong Bits(object underlying) => underlying switch
    {
        sbyte v => (byte)v, byte v => v, short v => (ushort)v, ushort v => v,
        int v => (uint)v, uint v => v, long v => (ulong)v, ulong v => v,
        _ => throw new NotSupportedException(underlying.GetType().Name),
    };

    /// <summary>The raw bits named by <paramref name="text"/>, or false.</summary>
    public bool TryParse(string text, out ulong bits)
    {
        bits = 0;
        if (_exact.TryGetValue(text, out bits)) return true;
        ReadOnlySpan<char> rest = text.AsSpan().Trim();
        var anyCase = _anyCase.GetAlternateLookup<ReadOnlySpan<char>>();
        // Past the whole-text match, names are matched ignoring case even where one matches exactly; a trailing
        // comma is let through, an empty name anywhere else is not.
        do
        {
            int comma = rest.IndexOf(',');
            var part = (comma < 0 ? rest : rest[..comma]).Trim();
            rest = comma < 0 ? default : rest[(comma + 1)..];
            if (part.IsEmpty) return false;
            if (!anyCase.TryGetValue(part, out ulong v)) return false;
            bits |= v;
        } while (!rest.IsEmpty);
        return true;
    }

    /// <summary>The first name of a value, or null when it has none.</summary>
    public string? NameOf(ulong bits)
    {
        int i = Array.IndexOf(_values, bits);
        return i < 0 ? null : _names[i];
    }
}

internal sealed class EnumNameConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private readonly EnumNames _names;

    public EnumNameConverter(EnumNames names) => _names = names;

    // A bare exception takes the serializer's own message with the path, as the built-in converter's does.
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || !_names.TryParse(reader.GetString()!, out ulong bits)) throw new JsonException();
        return FromBits(bits);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStringValue(_names.NameOf(ToBits(value)) ?? throw new JsonException());
    }

    private static T FromBits(ulong bits)
    {
        T value = default;
        switch (Unsafe.SizeOf<T>())
        {
            case 1: Unsafe.As<T, byte>(ref value) = (byte)bits; break;
            case 2: Unsafe.As<T, ushort>(ref value) = (ushort)bits; break;
            case 4: Unsafe.As<T, uint>(ref value) = (uint)bits; break;
            default: Unsafe.As<T, ulong>(ref value) = bits; break;
        }
        return value;
    }

    private static ulong ToBits(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };
}
