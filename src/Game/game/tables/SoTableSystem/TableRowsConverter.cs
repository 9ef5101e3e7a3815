using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavric.DataTableSystem.SoTableSystem;

/// <summary>
/// Reads a table's rows one at a time, so that a row that cannot be read (a wrong type, a missing
/// brace inside it) is left out and counted instead of losing the whole table.
/// </summary>
internal sealed class TableRowsConverter : JsonConverterFactory
{
    // One table file is read on one thread from its first callback to its last; the table asks for the count at the end.
    [ThreadStatic]
    static int dropped;

    [ThreadStatic]
    static string? firstProblem;

    /// <summary>The rows left out since the last call, and why the first of them was.</summary>
    public static (int Count, string? Problem) TakeDropped()
    {
        var taken = (dropped, firstProblem);
        (dropped, firstProblem) = (0, null);
        return taken;
    }

    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Rows<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    static void Drop(string problem)
    {
        dropped++;
        firstProblem ??= problem;
    }

    sealed class Rows<TRow> : JsonConverter<List<TRow>>
        where TRow : class
    {
        public override List<TRow>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
                return null;
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("The rows are not a list");
            var rows = new List<TRow>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                using var row = JsonDocument.ParseValue(ref reader);
                try
                {
                    if (row.RootElement.Deserialize<TRow>(options) is { } read)
                        rows.Add(read);
                    else
                        Drop("an empty row");
                }
                catch (JsonException e)
                {
                    Drop(e.Message);
                }
            }

            return rows;
        }

        public override void Write(Utf8JsonWriter writer, List<TRow> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var row in value)
                JsonSerializer.Serialize(writer, row, options);
            writer.WriteEndArray();
        }
    }
}
