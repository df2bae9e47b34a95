using System.Text.Json;
using Pawbloom.Platform;

/// <summary>
/// The read-only catalogue of titles, loaded once per process from "Jsons/degree_master" (a JSON array of
/// objects with "id", "title", "type", "value" and "description"). A missing or malformed catalogue is logged
/// with the file's name and leaves the catalogue empty, so raising goes on without titles.
/// </summary>
public sealed class GrowMasterService : SingletonComponent<GrowMasterService>
{
    public const string DEGREE_MASTER_PATH = "Jsons/degree_master";

    public sealed class DegreeMaster
    {
        public enum TYPE
        {
            FOOD = 0,
            CAPTURE = 1,
            CONTINUE = 2,
            SIZE = 3,
            DAYS = 4,
        }

        public string id = "";
        public string title = "";
        public TYPE type;
        public int value;
        public string description = "";

        /// <summary>A "type" text outside the known ones counts as a meal title.</summary>
        public static TYPE parseType(string? text) => text switch
        {
            "capture" => TYPE.CAPTURE,
            "continue" => TYPE.CONTINUE,
            "size" => TYPE.SIZE,
            "days" => TYPE.DAYS,
            _ => TYPE.FOOD,
        };
    }

    public List<DegreeMaster> degreeMasterList = new();

    /// <summary>Why the catalogue could not be loaded, or null when it was.</summary>
    public string? loadError;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        try
        {
            degreeMasterList = parseDegreeMaster(Resources.LoadText(DEGREE_MASTER_PATH), DEGREE_MASTER_PATH);
        }
        catch (InvalidDataException e)
        {
            loadError = e.Message;
            degreeMasterList = new List<DegreeMaster>();
            Debug.LogError("GrowMasterService: " + e.Message);
        }
    }

    /// <summary>A new list of the entries in catalogue order; the entries themselves are shared.</summary>
    public List<DegreeMaster> getDegreeMasterList() => new(degreeMasterList);

    /// <summary>None for an empty id; an id that is not in the catalogue is a caller's error.</summary>
    public DegreeMaster? getDegreeMasterFromId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (DegreeMaster m in degreeMasterList)
            if (m.id == id) return m;
        throw new KeyNotFoundException($"there is no title with the id \"{id}\" in {DEGREE_MASTER_PATH}");
    }

    /// <summary>The entries of a catalogue text; every fault is reported with <paramref name="path"/> and, where it lies in one entry, that entry's position.</summary>
    public static List<DegreeMaster> parseDegreeMaster(string? json, string path)
    {
        if (json == null) throw new InvalidDataException($"the titles catalogue \"{path}\" is missing");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the titles catalogue \"{path}\" is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"the titles catalogue \"{path}\" must be a JSON array of titles");
            var list = new List<DegreeMaster>();
            int index = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"the titles catalogue \"{path}\": entry {index} is not an object");
                list.Add(new DegreeMaster
                {
                    id = _text(e, "id", path, index),
                    title = _text(e, "title", path, index),
                    value = _number(e, "value", path, index),
                    description = _text(e, "description", path, index),
                    type = DegreeMaster.parseType(_text(e, "type", path, index)),
                });
                index++;
            }
            return list;
        }
    }

    private static string _text(JsonElement e, string key, string path, int index)
    {
        if (!e.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"the titles catalogue \"{path}\": entry {index} needs a text \"{key}\"");
        return v.GetString()!;
    }

    private static int _number(JsonElement e, string key, string path, int index)
    {
        if (!e.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException($"the titles catalogue \"{path}\": entry {index} needs a number \"{key}\"");
        if (v.TryGetInt32(out int i)) return i;
        if (v.TryGetDouble(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw new InvalidDataException($"the titles catalogue \"{path}\": entry {index} has a \"{key}\" out of range");
    }
}
