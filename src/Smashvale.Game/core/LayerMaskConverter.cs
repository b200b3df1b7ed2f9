/*
 * Turns a JSON layer mask into an int with one bit per layer index, and writes it back as a plain
 * number, so names do not survive a round trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Core;

/// <summary>Reads a layer mask from the data files as a list of layer names (["Default", "Ground"]) or as a plain number.</summary>
public sealed class LayerMaskConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetInt32();
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A layer mask is a list of layer names or a number.");
        int mask = 0;
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader; an empty list gives 0.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            string name = reader.GetString() ?? "";
            int layer = PhysicsLayers.FromName(name);
            // Shifting by a negative index would still set a bit: 1 << -1 sets bit 31.
            if (layer < 0) { Log.Warning($"[GameSettings] There is no layer \"{name}\"; left out of the mask."); continue; }
            // Layers 0 and 3 give 1 | 8 = 9; a repeated name changes nothing.
            mask |= 1 << layer;
        }
        return mask;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
