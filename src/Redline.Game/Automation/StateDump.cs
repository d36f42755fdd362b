/*
 * Builds one JSON snapshot of a running game and returns it as text or saves it to a file. ToJson
 * gathers the current scene's objects and the persistent ones into one list, then walks that list
 * twice, for the object entries and for the label texts, and ends with the settings. Write makes
 * the folder if needed and stores what ToJson returns.
 */
using System.Text;
using System.Text.Json;
using Redline.Platform;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Automation;

/// <summary>The running game's state as JSON: scene, time scale, objects, label texts and the settings store.</summary>
public static class StateDump
{
    public static string ToJson(GameRuntime runtime)
    {
        using var stream = new MemoryStream();
        // The writer has its own scope because it buffers: disposing it flushes the last bytes,
        // and only then is the stream complete enough to read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.CurrentName);
            w.WriteNumber("sceneIndex", runtime.Scenes.CurrentIndex);
            w.WriteNumber("timeScale", runtime.Clock.TimeScale);
            var objects = new List<SceneObject>();
            // With no current scene, the lists still cover the persistent objects.
            if (runtime.Scenes.Current is { } cur)
            {
                objects.AddRange(cur.Objects);
            }
            objects.AddRange(runtime.Persistent.Objects);
            w.WriteStartArray("objects");
            foreach (var o in objects)
            {
                w.WriteStartObject();
                w.WriteString("name", o.Name);
                w.WriteString("tag", o.Tag);
                w.WriteBoolean("active", o.ActiveInHierarchy);
                var p = o.Transform.Position;
                w.WriteStartArray("position");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteNumberValue(p.Z);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("labels");
            foreach (var o in objects)
            {
                if (o.Widget is Label l)
                {
                    // Keyed by object name, so two labels on objects of the same name write the
                    // same key twice.
                    w.WriteString(o.Name, l.Text);
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("settings");
            // Ordinal order keeps the keys in the same sequence from dump to dump, whatever the
            // culture.
            foreach (var (k, v) in runtime.Settings.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                switch (v)
                {
                    case int i:
                        w.WriteNumber(k, i);
                        break;
                    // JSON has no NaN or infinity and the writer throws on them, so such floats
                    // fall to the default case and are written as strings.
                    case float f when float.IsFinite(f):
                        w.WriteNumber(k, f);
                        break;
                    default:
                        w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(GameRuntime runtime, string path)
    {
        // Resolving the full path first gives a bare name such as "dump.json" a folder, the
        // working directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, ToJson(runtime));
    }
}
