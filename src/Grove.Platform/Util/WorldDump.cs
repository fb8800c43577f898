using System.Text;
using System.Text.Json;

namespace Grove.Platform;

/// <summary>
/// The level's objects as JSON, for tools and tests that look at a run from outside:
/// <c>{"level", "frame", "time", "objects":[{"path", "name", "label", "layer", "active", "x", "y",
/// "scaleX", "scaleY", "body", "behaviours":[type names]}]}</c>. Every object that exists is listed,
/// in creation order; <c>active</c> is active in the hierarchy, <c>body</c> whether it has a 2D body.
/// </summary>
public static class WorldDump
{
    public static string ToJson(Level level)
    {
        using var buffer = new MemoryStream();
        Write(level, buffer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void Write(Level level, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("level", level.Name);
        json.WriteNumber("frame", level.Clock.Frame);
        json.WriteNumber("time", level.Clock.Now);
        json.WriteStartArray("objects");
        foreach (var go in level.Objects)
        {
            if (!go.Exists)
            {
                continue;
            }

            var position = go.Transform.Position;
            var scale = go.Transform.LossyScale;
            json.WriteStartObject();
            json.WriteString("path", go.Path);
            json.WriteString("name", go.Name);
            json.WriteString("label", go.Label);
            json.WriteString("layer", go.LayerName);
            json.WriteBoolean("active", go.ActiveInHierarchy);
            WriteNumber(json, "x", position.X);
            WriteNumber(json, "y", position.Y);
            WriteNumber(json, "scaleX", scale.X);
            WriteNumber(json, "scaleY", scale.Y);
            json.WriteBoolean("body", go.GetComponent<Body>() != null);
            json.WriteStartArray("behaviours");
            foreach (var c in go.Components)
            {
                if (c is Behaviour && !c.DestroyRequested)
                {
                    json.WriteStringValue(c.GetType().Name);
                }
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Writes the dump to a file atomically: a temporary file beside it, flushed, then renamed over.</summary>
    public static void WriteFile(Level level, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        OutputFile.Write(path, temp =>
        {
            using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            Write(level, file);
            file.Flush(flushToDisk: true);
        });
    }

    // JSON has no NaN or infinity; a broken position is written as null rather than failing the dump.
    private static void WriteNumber(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
