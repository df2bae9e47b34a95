using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The read-only catalogue of titles, loaded once per process from "Jsons/degree_master" (a JSON array of
/// objects with "id", "title", "type", "value" and "description"). A missing or malformed catalogue is logged
/// with the file's name and leaves the catalogue empty, so raising goes on without titles; a single entry that
/// cannot be read is logged with its position and left out, and the other titles load.
/// </summary>
public sealed class GrowMasterService : SingletonComponent<GrowMasterService>
{
    public const string DEGREE_MASTER_PATH = "Jsons/degree_master";

    private const string WHAT = "the titles catalogue";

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
            var skipped = new List<string>();
            var duplicates = new List<string>();
            degreeMasterList = parseDegreeMaster(Resources.LoadText(DEGREE_MASTER_PATH), DEGREE_MASTER_PATH, skipped, duplicates);
            if (CatalogueJson.summary(WHAT, DEGREE_MASTER_PATH, skipped, "entry left out", "entries left out") is { } line) Debug.LogError("GrowMasterService: " + line);
            if (duplicateReport(DEGREE_MASTER_PATH, duplicates) is { } twice) Debug.LogError("GrowMasterService: " + twice);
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

    /// <summary>
    /// The entries of a catalogue text. A text that is missing, not JSON or not an array is refused whole, naming
    /// <paramref name="path"/>. Within the array a missing key (or null) reads as its default, so an entry without
    /// "type" is a meal title; an entry that still cannot be read is left out and reported, with its position, to
    /// <paramref name="skipped"/>, so one slip in the data costs one title, not all of them. An id is earned once,
    /// under one flag, so of the entries sharing an id the first is kept and the later ones are left out, each
    /// one's id added to <paramref name="duplicates"/>.
    /// </summary>
    public static List<DegreeMaster> parseDegreeMaster(string? json, string path, List<string>? skipped = null, List<string>? duplicates = null)
    {
        using (JsonDocument doc = CatalogueJson.parseArray(json, WHAT, path, "titles"))
        {
            var list = new List<DegreeMaster>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                string? fault = _read(e, out DegreeMaster? m);
                if (m != null)
                {
                    if (ids.Add(m.id)) list.Add(m);
                    else duplicates?.Add(m.id);
                }
                else
                {
                    string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String
                        ? $" (\"{id.GetString()}\")"
                        : "";
                    skipped?.Add($"{WHAT} \"{path}\": entry {index}{name} skipped, {fault}");
                }
                index++;
            }
            return list;
        }
    }

    /// <summary>One line naming every id used more than once (each once) and which entry was kept; none when there are none.</summary>
    public static string? duplicateReport(string path, IReadOnlyList<string> duplicates)
    {
        if (duplicates.Count == 0) return null;
        string[] ids = duplicates.Distinct(StringComparer.Ordinal).Select(id => $"\"{id}\"").ToArray();
        string later = duplicates.Count == 1 ? "the later entry is" : $"the {duplicates.Count} later entries are";
        return $"{WHAT} \"{path}\": the id{(ids.Length == 1 ? "" : "s")} {string.Join(", ", ids)} {(ids.Length == 1 ? "is" : "are")} used more than once; the first entry of each is kept and {later} left out";
    }

    /// <summary>One entry, or null and why not.</summary>
    private static string? _read(JsonElement e, out DegreeMaster? m)
    {
        m = null;
        if (e.ValueKind != JsonValueKind.Object) return "it is not an object";
        string?[] faults =
        {
            CatalogueJson.text(e, "id", out string id),
            CatalogueJson.text(e, "title", out string title),
            CatalogueJson.number(e, "value", out int value),
            CatalogueJson.text(e, "description", out string description),
            CatalogueJson.text(e, "type", out string type),
        };
        string? fault = faults.FirstOrDefault(f => f != null);
        if (fault != null) return fault;
        m = new DegreeMaster { id = id, title = title, value = value, description = description, type = DegreeMaster.parseType(type) };
        return null;
    }
}
