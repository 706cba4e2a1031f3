/*
 * Compares the shared enum converter with the built-in one by running both on the same input and
 * requiring the same outcome. With builds the two option sets, and Outcome turns a result or a
 * JsonException into one string, so values and error messages are compared alike. Private enums
 * with awkward names and number types cover the hard cases, and the last test sweeps the game's
 * real enums. No expected values are written down: the built-in converter is the reference.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using PocketParty.Engine.Json;
using PocketParty.Engine.Tweens;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

// Content files were read with the built-in string-enum converter (no integers): the shared converter must
// take and refuse the same texts, to the same values and with the same messages, and write the same names.
public class EnumNameConverterTests
{
    /// <summary>
    /// Built to be ambiguous. Delta and Zeta share the value 5, while Delta and delta, b and B, and
    /// aB and Ab differ only in case but have different values. A reader must therefore settle
    /// exact against case-blind matches, and a writer must choose one of two names for 5.
    /// </summary>
    private enum Odd { Alpha, Beta, Two = 2, Delta = 5, delta = 6, Zeta = 5, b = 10, B = 11, aB = 21, Ab = 20, S = 30, Neg = -3 }
    /// <summary>
    /// The byte and ulong enums test the ends of the number range: ulong.MaxValue does not fit in a
    /// long.
    /// </summary>
    private enum Small : byte { Low = 1, High = 255 }
    private enum Wide : ulong { Top = ulong.MaxValue, One = 1 }
    [Flags] private enum Bits { Red = 1, Blue = 2 }

    /// <summary>
    /// Holds an enum as a plain value, a nullable and an array element, as the serializer reaches
    /// the converter by a different route for each.
    /// </summary>
    private sealed class Holder
    {
        public Odd e;
        public Odd? n;
        public Odd[] a = Array.Empty<Odd>();
        public Small s;
        public Wide w;
        public Bits f;
    }

    private static JsonSerializerOptions With(params JsonConverter[] converters)
    {
        // Works on a copy so that the shared options stay unchanged. Unknown members are refused,
        // so a misspelt field name in a test gives an error instead of being skipped.
        var o = new JsonSerializerOptions(JsonFields.Options) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };
        foreach (var c in converters) o.Converters.Add(c);
        return o;
    }

    private static readonly JsonSerializerOptions BuiltIn = With(new JsonStringEnumConverter(allowIntegerValues: false));
    /// <summary>
    /// Converters are tried in list order, so the factory comes first. The built-in one behind it
    /// only gets types that the factory does not claim.
    /// </summary>
    private static readonly JsonSerializerOptions Shared = With(new EnumNameConverterFactory(), new JsonStringEnumConverter(allowIntegerValues: false));

    private static string Outcome(Func<string> f)
    {
        // Only JsonException becomes text. Any other exception escapes and fails the test, even if
        // both converters would throw it.
        try { return f(); }
        catch (JsonException e) { return "error: " + e.Message; }
    }

    [Theory]
    [InlineData("Beta")] [InlineData("beta")] [InlineData("BETA")] [InlineData(" Beta")] [InlineData("Beta\\t")] [InlineData("\\u00a0Beta\\u2003")]
    [InlineData("Alpha, Beta")] [InlineData("Alpha,Beta")] [InlineData("Beta, Two")] [InlineData("delta, Two")] [InlineData("Alpha,")]
    [InlineData("Alpha , ")] [InlineData("Alpha,Beta,")] [InlineData(",Alpha")] [InlineData("Alpha,,Beta")] [InlineData("Alpha,,")]
    [InlineData(" ,")] [InlineData(",")] [InlineData("")] [InlineData(" ")] [InlineData("1")] [InlineData("-1")] [InlineData("+1")]
    [InlineData(" 1")] [InlineData("Alpha, 1")] [InlineData("Gamma")] [InlineData("Al\\u0070ha")] [InlineData("Alpha\\u0000")]
    [InlineData("Delta")] [InlineData("delta")] [InlineData("DELTA")] [InlineData("dElta")] [InlineData("Zeta")] [InlineData("ZETA")]
    [InlineData("b")] [InlineData("B")] [InlineData("AB")] [InlineData("ab")] [InlineData("aB")] [InlineData("s")] [InlineData("ſ")]
    [InlineData("Ｂeta")] [InlineData("Neg")] [InlineData(" delta")] [InlineData("delta,")] [InlineData("aB, b")] [InlineData("neg, Beta")]
    public void Reads_a_text_as_the_built_in_converter_does(string name)
    {
        foreach (var member in new[] { "e", "n", "a" })
        {
            // In the array the text comes second, after a valid Beta, so it is read with an
            // element already taken.
            string value = member == "a" ? $"[\"Beta\",\"{name}\"]" : $"\"{name}\"";
            string json = $"{{\"{member}\":{value}}}";
            // Both results are written back with the built-in converter, so a difference can only
            // come from reading.
            string Read(JsonSerializerOptions o) => Outcome(() => JsonSerializer.Serialize(JsonSerializer.Deserialize<Holder>(json, o), BuiltIn));
            Assert.Equal(Read(BuiltIn), Read(Shared));
        }
    }

    [Theory]
    [InlineData("""{"e":null}""")] [InlineData("""{"n":null}""")] [InlineData("""{"e":1}""")] [InlineData("""{"e":1.5}""")]
    [InlineData("""{"e":true}""")] [InlineData("""{"e":[]}""")] [InlineData("""{"e":{}}""")] [InlineData("""{"s":"high","w":"TOP, one"}""")]
    [InlineData("""{"s":"Low, High"}""")] [InlineData("""{"f":"red, Blue"}""")] [InlineData("""{"f":"3"}""")] [InlineData("""{"e":"Beta",}""")]
    public void Reads_other_tokens_and_types_as_the_built_in_converter_does(string json)
    {
        string Read(JsonSerializerOptions o) => Outcome(() => JsonSerializer.Serialize(JsonSerializer.Deserialize<Holder>(json, o), BuiltIn));
        Assert.Equal(Read(BuiltIn), Read(Shared));
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(5)] [InlineData(7)] [InlineData(21)] [InlineData(-3)] [InlineData(-4)]
    public void Writes_a_value_as_the_built_in_converter_does(int value)
    {
        // The casts wrap for types that cannot hold the number: -3 becomes 253 as a byte and
        // ulong.MaxValue - 2 as a ulong. Values such as 7 and -4 have no name in Odd, which tests
        // the refusal to write a bare number.
        var h = new Holder { e = (Odd)value, n = (Odd)value, a = new[] { Odd.Beta, (Odd)value }, s = (Small)value, w = (Wide)(long)value, f = Bits.Red };
        Assert.Equal(Outcome(() => JsonSerializer.Serialize(h, BuiltIn)), Outcome(() => JsonSerializer.Serialize(h, Shared)));
    }

    [Fact]
    public void Every_enum_of_the_game_reads_and_writes_as_before()
    {
        // Taking the enums from the assembly covers new game enums without a change here. Ease is
        // added by hand because it belongs to the engine.
        var types = typeof(GameSave).Assembly.GetTypes().Concat(new[] { typeof(Ease) }).Where(t => t.IsEnum).ToArray();
        Assert.NotEmpty(types);
        foreach (var t in types)
        {
            foreach (var name in Enum.GetNames(t))
            {
                // Lower and upper case also catch enums whose names differ only in case.
                foreach (var text in new[] { name, name.ToLowerInvariant(), name.ToUpperInvariant() })
                {
                    string json = JsonSerializer.Serialize(text);
                    string Read(JsonSerializerOptions o) => Outcome(() => JsonSerializer.Serialize(JsonSerializer.Deserialize(json, t, o), t, BuiltIn));
                    Assert.True(Read(BuiltIn) == Read(Shared), $"{t.Name} {text}");
                }
            }
            // The extra 99 tests a number that an enum may not name. It is converted to the
            // underlying type first, and it fits even the smallest of them, sbyte.
            foreach (var v in Enum.GetValuesAsUnderlyingType(t).Cast<object>().Append(Convert.ChangeType(99, Enum.GetUnderlyingType(t))))
            {
                object e = Enum.ToObject(t, v);
                Assert.Equal(Outcome(() => JsonSerializer.Serialize(e, t, BuiltIn)), Outcome(() => JsonSerializer.Serialize(e, t, Shared)));
            }
        }
    }
}
