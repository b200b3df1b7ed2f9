/*
 * Converts vectors and colours to and from JSON through one shared reader and writer. The generic
 * base parses either form into a float array and hands it to the subclass's Make; writing takes
 * the array from Channels. Each subclass supplies names, defaults and both conversions, which must
 * all use the same channel order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Assets;

/// <summary>
/// Vectors and colours in data files: a short array (<c>[1, 2, 3]</c>, a colour <c>[r, g, b]</c> or
/// <c>[r, g, b, a]</c>) or an object of named channels (<c>{"x": 1, "y": 2, "z": 3}</c>, <c>{"r": .., "a": ..}</c>);
/// channels left out read as 0 (a colour's alpha as 1). Written as arrays.
/// </summary>
public abstract class ChannelsJson<T> : JsonConverter<T>
{
    /// <summary>Channel names in array order.</summary>
    protected abstract string[] Names { get; }
    /// <summary>
    /// Its length is also the most values an array may hold, so it must match Names.
    /// </summary>
    protected abstract float[] Defaults { get; }
    protected abstract T Make(float[] c);
    protected abstract float[] Channels(T value);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Parsing writes into this copy, so a subclass may return a shared array without one
        // value's channels leaking into the next.
        var c = (float[])Defaults.Clone();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (i >= c.Length) throw new JsonException($"Too many values for a {typeof(T).Name} (at most {c.Length}).");
                c[i++] = reader.GetSingle();
            }
            // Short arrays keep defaults for the rest: [1, 2] as a Vector3 gives (1, 2, 0), while
            // [1] is rejected.
            if (i < 2) throw new JsonException($"A {typeof(T).Name} needs at least two values.");
            return Make(c);
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"A {typeof(T).Name} is an array of numbers or an object of channels.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? "";
            reader.Read();
            int index = Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            // Skip steps over a whole nested object or array; otherwise its closing brace would
            // end this loop early.
            if (index < 0) { reader.Skip(); continue; }
            // A repeated channel overwrites the earlier one, so the last value wins.
            c[index] = reader.GetSingle();
        }
        return Make(c);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a comma would split one number into two
    /// array values.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteRawValue("[" + string.Join(", ", Channels(value).Select(v => v.ToString("R", CultureInfo.InvariantCulture))) + "]");
}

public sealed class Vector2Json : ChannelsJson<Vector2>
{
    protected override string[] Names { get; } = ["x", "y"];
    protected override float[] Defaults => [0f, 0f];
    protected override Vector2 Make(float[] c) => new(c[0], c[1]);
    protected override float[] Channels(Vector2 v) => [v.X, v.Y];
}

public sealed class Vector3Json : ChannelsJson<Vector3>
{
    protected override string[] Names { get; } = ["x", "y", "z"];
    protected override float[] Defaults => [0f, 0f, 0f];
    protected override Vector3 Make(float[] c) => new(c[0], c[1], c[2]);
    protected override float[] Channels(Vector3 v) => [v.X, v.Y, v.Z];
}

public sealed class ColorJson : ChannelsJson<Color>
{
    protected override string[] Names { get; } = ["r", "g", "b", "a"];
    protected override float[] Defaults => [0f, 0f, 0f, 1f];
    protected override Color Make(float[] c) => new(c[0], c[1], c[2], c[3]);
    /// <summary>
    /// An alpha of exactly 1 is left out, and reading restores it from Defaults.
    /// </summary>
    protected override float[] Channels(Color v) => v.A == 1f ? [v.R, v.G, v.B] : [v.R, v.G, v.B, v.A];
}
