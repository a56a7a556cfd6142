/*
 * Keeps typed values in a dictionary in memory and mirrors them to one JSON file. The constructor
 * loads the file once; after that the getters and setters touch only the dictionary, and a dirty
 * flag records whether it has changed since the last successful save. Save turns each value into a
 * one-property object named after its kind, such as {"score": {"int": 5}}, and Load accepts only
 * that shape. Changes not followed by a Save are lost when the process ends.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Storage;

/// <summary>
/// Integers, floats and strings under string keys, kept as JSON. Nothing reaches the disk until
/// Save, which writes a temporary file and renames it over the old one, so a crash mid-save
/// leaves the previous file whole. A damaged file is set aside and the game starts on defaults.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries data; the others hold 0 or null.
    /// </summary>
    private readonly record struct Value(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by changes to the dictionary and cleared only once Save has renamed its file into place,
    /// so a failed save is tried again by the next call.
    /// </summary>
    private bool dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// The kind must match exactly, with no conversion: a key stored by SetFloat gives the default
    /// here, although HasKey reports it.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>
    /// Remove returns false for an absent key, and the |= keeps a change that is already pending.
    /// </summary>
    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes the store to disk atomically. Returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        // A clean store is still written when its file does not exist.
        if (!dirty && File.Exists(FilePath)) return true;
        var root = new JsonObject();
        // Ordinal order makes the file's layout independent of the order in which keys were set.
        foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                Kind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer is disposed before the flush below, so its buffered bytes are in the
                // stream by then.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                // Forces the data to disk before the rename; otherwise a power cut could leave the
                // new name on incomplete contents.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            // Cleanup is best effort: a failure here must not replace the false result.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("The top level is not an object.");
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject obj || obj.Count != 1) throw new JsonException($"Entry '{key}' is malformed.");
                var (kind, raw) = obj.First();
                // Writes to the dictionary directly instead of through Set, so loading does not
                // mark the store dirty.
                values[key] = kind switch
                {
                    "int" => new Value(Kind.Int, raw!.GetValue<long>(), 0, null),
                    "float" => new Value(Kind.Float, 0, raw!.GetValue<float>(), null),
                    "string" => new Value(Kind.String, 0, 0, raw!.GetValue<string>()),
                    _ => throw new JsonException($"Entry '{key}' has an unknown kind '{kind}'."),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // Entries ahead of the bad one are already in the dictionary; clearing them makes
            // loading all or nothing.
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Warning($"Preferences file was damaged ({e.Message}); it was moved to '{aside}' and defaults are used.");
            }
            catch (IOException moveError)
            {
                Log.Warning($"Preferences file was damaged ({e.Message}) and could not be moved aside ({moveError.Message}); defaults are used.");
            }
        }
    }
}
