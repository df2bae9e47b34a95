using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Pawbloom.Platform;

namespace MovieMaker;

/// <summary>
/// Cut scenes as data: a JSON file under assets/ read into plain records, then built into the runner's tree — an
/// object with <see cref="CutSceneManager"/>, its child "Actors", one child per group (a <see cref="CutSceneGroup"/>,
/// inactive when the file says so) and one child per act carrying exactly one act component.
///
/// The file:
/// <code>
/// { "format": "pawbloom-cutscene", "groups": [
///     { "name": "Arrival", "active": true, "acts": [
///         { "type": "MoveAct", "name": "PuppyWalksIn", "actor": "Puppy", "fire_time": 0.5, "duration": 3,
///           "targetPosition": [0, 0, 0.8], "ease": "OutQuad" } ] } ] }
/// </code>
/// An act's other keys are the act's own fields by name: numbers, true/false, texts, [x, y, z] vectors,
/// [r, g, b, a] colours, easings and loop types by name, and scene objects by the name of a stage object.
///
/// A file that is missing or is not this format is refused with one log line naming it (the caller goes on
/// without the cut scene). Inside a good file, a group or act that cannot be used — an unknown act type or
/// field, a value of the wrong kind, an actor or clip that is not there, a time that is negative, not finite or
/// over <see cref="MovieMakerAbstract.MAX_TIME"/> — is logged once, naming the file and the act, and left out;
/// the rest plays.
/// </summary>
public static class CutSceneFile
{
    public const string FORMAT = "pawbloom-cutscene";
    public const string ACTORS_NAME = CutSceneManager.ACTORS_NAME;

    /// <summary>Keys of an act that are not fields of the act component.</summary>
    private static readonly HashSet<string> _actKeys = new(StringComparer.Ordinal) { "type", "name" };

    // The acts by the names a file uses; a table rather than a search of the assembly, which would cost the first
    // load more than the whole file does.
    private static readonly Dictionary<string, Type> _actTypes = new Type[]
    {
        typeof(_Transform.MoveAct), typeof(_Transform.RotateAct), typeof(_Transform.ScaleAct), typeof(_UI.ColorAct),
        typeof(_UI.FadeAct), typeof(Other.WaitAct), typeof(_Transform.TypefaceAct), typeof(_Animator.AnimatorAct),
        typeof(_Transform.ActiveAct), typeof(_Transform.LookAtAct), typeof(Sound.BgmAct), typeof(Sound.SeAct),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    public sealed record Scene(string path, IReadOnlyList<Group> groups);

    public sealed record Group(string name, bool active, IReadOnlyList<Act> acts);

    /// <summary>One act as written: its type name, its object's name and its other keys, unchecked.</summary>
    public sealed record Act(string type, string name, IReadOnlyDictionary<string, JsonElement> fields);

    /// <summary>The act types a file may name.</summary>
    public static IReadOnlyCollection<string> actTypes => _actTypes.Keys;

    /// <summary>Reads the resource at <paramref name="path"/> ("CutScenes/opening"); none, after one log line, if it is missing or not a cut scene.</summary>
    public static Scene? load(ResourceStore resources, string path)
    {
        string? json;
        try
        {
            json = resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cut scene file \"{path}\" could not be read: {e.Message}");
            return null;
        }
        if (json == null)
        {
            Debug.LogError($"Cut scene file \"{path}\" is missing.");
            return null;
        }
        return parse(json, path);
    }

    /// <summary>The records of a file's text; none, after one log line naming <paramref name="path"/>, if it is not a cut scene.</summary>
    public static Scene? parse(string json, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Debug.LogError($"Cut scene file \"{path}\" is not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT)
            {
                Debug.LogError($"Cut scene file \"{path}\" is not a cut scene: it must be an object with \"format\": \"{FORMAT}\".");
                return null;
            }
            if (!root.TryGetProperty("groups", out JsonElement groups) || groups.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError($"Cut scene file \"{path}\" is not a cut scene: \"groups\" must be a list.");
                return null;
            }

            var list = new List<Group>();
            int index = 0;
            foreach (JsonElement g in groups.EnumerateArray())
            {
                index++;
                Group? group = _readGroup(g, index, path);
                if (group != null) list.Add(group);
            }
            return new Scene(path, list);
        }
    }

    private static Group? _readGroup(JsonElement g, int index, string path)
    {
        string label = $"group {index}";
        if (g.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"Cut scene file \"{path}\": {label} skipped: it must be an object.");
            return null;
        }
        string name = "Group" + index;
        if (g.TryGetProperty("name", out JsonElement n))
        {
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
            {
                Debug.LogWarning($"Cut scene file \"{path}\": {label} skipped: \"name\" must be a text.");
                return null;
            }
            name = n.GetString()!;
        }
        label = $"group \"{name}\"";
        bool active = true;
        if (g.TryGetProperty("active", out JsonElement a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Debug.LogWarning($"Cut scene file \"{path}\": {label} skipped: \"active\" must be true or false.");
                return null;
            }
            active = a.GetBoolean();
        }
        if (!g.TryGetProperty("acts", out JsonElement acts) || acts.ValueKind != JsonValueKind.Array)
        {
            Debug.LogWarning($"Cut scene file \"{path}\": {label} skipped: \"acts\" must be a list.");
            return null;
        }

        var list = new List<Act>();
        int i = 0;
        foreach (JsonElement e in acts.EnumerateArray())
        {
            i++;
            if (e.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Cut scene file \"{path}\": act {i} of {label} skipped: it must be an object.");
                continue;
            }
            if (!e.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String)
            {
                Debug.LogWarning($"Cut scene file \"{path}\": act {i} of {label} skipped: \"type\" must be a text.");
                continue;
            }
            string type = t.GetString()!;
            string actName = type;
            if (e.TryGetProperty("name", out JsonElement an))
            {
                if (an.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(an.GetString()))
                {
                    Debug.LogWarning($"Cut scene file \"{path}\": act {i} ({type}) of {label} skipped: \"name\" must be a text.");
                    continue;
                }
                actName = an.GetString()!;
            }
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty p in e.EnumerateObject())
                if (!_actKeys.Contains(p.Name)) fields[p.Name] = p.Value.Clone();
            list.Add(new Act(type, actName, fields));
        }
        return new Group(name, active, list);
    }

    /// <summary>
    /// Builds the runner's tree for <paramref name="scene"/> under a new root object named <paramref name="rootName"/>.
    /// <paramref name="findActor"/> finds a stage object by name; clips named by music and effect acts are looked
    /// up in <paramref name="resources"/>. Acts that cannot be used are logged and left out.
    /// </summary>
    public static CutSceneManager build(Scene scene, string rootName, Func<string, GameObject?> findActor, ResourceStore resources)
    {
        var root = new GameObject(rootName);
        CutSceneManager manager = root.AddComponent<CutSceneManager>();
        var actors = new GameObject(ACTORS_NAME);
        actors.transform.SetParent(root.transform, false);

        foreach (Group group in scene.groups)
        {
            var g = new GameObject(group.name);
            g.transform.SetParent(actors.transform, false);
            g.AddComponent<CutSceneGroup>();
            foreach (Act act in group.acts)
            {
                string? why = _prepare(act, findActor, resources, out Type? type, out List<(FieldInfo field, object? value)> values);
                if (why != null)
                {
                    Debug.LogWarning($"Cut scene file \"{scene.path}\": act \"{group.name}/{act.name}\" ({act.type}) skipped: {why}.");
                    continue;
                }
                var o = new GameObject(act.name);
                o.transform.SetParent(g.transform, false);
                Component c = o.AddComponent(type!);
                foreach ((FieldInfo field, object? value) in values) field.SetValue(c, value);
            }
            // Set last: an inactive group's acts are made all the same, only never started.
            if (!group.active) g.SetActive(false);
        }
        return manager;
    }

    /// <summary>None when the act can be made (its type and field values out); otherwise why not.</summary>
    private static string? _prepare(Act act, Func<string, GameObject?> findActor, ResourceStore resources, out Type? type, out List<(FieldInfo, object?)> values)
    {
        values = new List<(FieldInfo, object?)>();
        if (!_actTypes.TryGetValue(act.type, out type)) return $"there is no act type \"{act.type}\"";

        foreach ((string key, JsonElement v) in act.fields)
        {
            FieldInfo? field = _settable(type, key);
            if (field == null) return $"{act.type} has no field \"{key}\"";
            string? why = _convert(v, field.FieldType, key, findActor, out object? value);
            if (why != null) return why;
            values.Add((field, value));
        }

        // Times the runner could not keep: refused here, so the act costs its group nothing.
        foreach (string timeKey in new[] { "fire_time", "duration" })
        {
            FieldInfo? f = _settable(type, timeKey);
            if (f == null || f.FieldType != typeof(float)) continue;
            float seconds = values.Where(p => p.Item1 == f).Select(p => (float)p.Item2!).DefaultIfEmpty(0f).First();
            if (!float.IsFinite(seconds) || seconds < 0f || seconds > MovieMakerAbstract.MAX_TIME)
                return $"\"{timeKey}\" must be between 0 and {MovieMakerAbstract.MAX_TIME} seconds, not {seconds}";
        }

        // An act on an actor needs one (a wait only takes time); music and effects need their clip.
        if (typeof(MovieMakerActorAbstract).IsAssignableFrom(type) && type != typeof(Other.WaitAct) && !act.fields.ContainsKey("actor"))
            return "it names no \"actor\"";
        string? folder = act.type switch { "BgmAct" => "Audio/BGM/", "SeAct" => "Audio/SE/", _ => null };
        if (folder != null)
        {
            if (!act.fields.TryGetValue("file_name", out JsonElement clip) || clip.ValueKind != JsonValueKind.String)
                return "it names no \"file_name\"";
            if (resources.LoadAudioClip(folder + clip.GetString()) == null) return $"there is no clip \"{folder}{clip.GetString()}\"";
        }
        return null;
    }

    // Public fields an author may set; the runner's own state (the state, the group) is not among them.
    private static FieldInfo? _settable(Type type, string key)
    {
        FieldInfo? f = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly || key == "g" || key == "_state") return null;
        return f;
    }

    private static string? _convert(JsonElement v, Type t, string key, Func<string, GameObject?> findActor, out object? value)
    {
        value = null;
        if (t == typeof(float))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d)) return $"\"{key}\" must be a finite number";
            value = (float)d;
            return null;
        }
        if (t == typeof(int))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return $"\"{key}\" must be a whole number";
            value = i;
            return null;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"{key}\" must be true or false";
            value = v.GetBoolean();
            return null;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return $"\"{key}\" must be a text";
            value = v.GetString();
            return null;
        }
        if (t == typeof(Vector3))
        {
            if (!_numbers(v, 3, out float[] n)) return $"\"{key}\" must be a list of 3 finite numbers";
            value = new Vector3(n[0], n[1], n[2]);
            return null;
        }
        if (t == typeof(Vector4))
        {
            if (!_numbers(v, 4, out float[] n)) return $"\"{key}\" must be a list of 4 finite numbers";
            value = new Vector4(n[0], n[1], n[2], n[3]);
            return null;
        }
        if (t.IsEnum)
        {
            if (v.ValueKind != JsonValueKind.String || !Enum.GetNames(t).Contains(v.GetString()))
                return $"\"{key}\" must be one of {string.Join(", ", Enum.GetNames(t))}";
            value = Enum.Parse(t, v.GetString()!);
            return null;
        }
        if (t == typeof(GameObject))
        {
            if (v.ValueKind != JsonValueKind.String) return $"\"{key}\" must name a stage object";
            GameObject? found = findActor(v.GetString()!);
            if (found == null) return $"there is no stage object \"{v.GetString()}\" for \"{key}\"";
            value = found;
            return null;
        }
        return $"\"{key}\" cannot be set from a file";
    }

    private static bool _numbers(JsonElement v, int count, out float[] n)
    {
        n = new float[count];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !float.IsFinite((float)d)) return false;
            n[i++] = (float)d;
        }
        return true;
    }
}
