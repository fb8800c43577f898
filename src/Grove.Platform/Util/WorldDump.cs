using System.Text;
using System.Text.Json;

namespace Grove.Platform;

/// <summary>
/// The level's objects as JSON, for tools and tests that look at a run from outside:
/// <c>{"level", "frame", "time", "objects":[{"path", "name", "label", "layer", "active", "x", "y",
/// "scaleX", "scaleY", "body", "behaviours":[type names]}]}</c>. Every object that exists is listed,
/// in creation order; <c>active</c> is active in the hierarchy, <c>body</c> whether it has a 2D body.
/// Then <c>"texts":[{"text", "path", "kind", "rect":[x, y, w, h]}]</c>: every text the player sees in
/// the last frame (<see cref="ShownTexts"/>), its words without mark-up, its owner's path, its kind and
/// its rectangle in the view's 1920 x 1080 reference pixels, y down.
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
        DeferredPlacing.Settle(level);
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
        json.WriteStartArray("texts");
        foreach (var shown in ShownTexts.Of(level))
        {
            json.WriteStartObject();
            json.WriteString("text", shown.Text);
            json.WriteString("path", shown.Path);
            json.WriteString("kind", KindName(shown.Kind));
            json.WriteStartArray("rect");
            WriteValue(json, shown.Rect.X);
            WriteValue(json, shown.Rect.Y);
            WriteValue(json, shown.Rect.Width);
            WriteValue(json, shown.Rect.Height);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>A kind as the dump writes it: "popup", "hint", "bar", "banner", "panel", "hud" or "world".</summary>
    public static string KindName(TextKind kind) => kind switch
    {
        TextKind.Popup => "popup",
        TextKind.Hint => "hint",
        TextKind.Bar => "bar",
        TextKind.Banner => "banner",
        TextKind.Panel => "panel",
        TextKind.Hud => "hud",
        _ => "world",
    };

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

    private static void WriteValue(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteNullValue();
        }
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
