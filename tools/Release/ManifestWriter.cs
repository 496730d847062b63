using System.Text;
using System.Text.Json;

namespace Tools.Release;

/// <summary>
/// Writes "UpdateManifest.txt": one line of JSON without spaces, {"Version":n,"Items":{name:{"Name","Hash","CRC","Size"}}},
/// members in exactly that order and packages in the order given (the order the player loads them in).
/// </summary>
public static class ManifestWriter
{
    public static string Write(int version, IEnumerable<ManifestItem> items)
    {
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("Version", version);
            writer.WriteStartObject("Items");
            foreach (var item in items)
            {
                writer.WriteStartObject(item.Name);
                writer.WriteString("Name", item.Name);
                writer.WriteString("Hash", item.Hash);
                writer.WriteNumber("CRC", item.Crc);
                writer.WriteNumber("Size", item.Size);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(output.ToArray());
    }
}
