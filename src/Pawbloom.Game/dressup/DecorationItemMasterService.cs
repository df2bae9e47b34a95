using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Decoration;

/// <summary>
/// The read-only dress-up catalogue, loaded once per process from "Jsons/decoration_item_master" (a JSON array of
/// objects with "master_id", "title", "file", "condition_value", "condition_type", "decoration_type" and "status").
/// Only entries with status 1 are kept. A missing or malformed catalogue is logged with the file's name and leaves
/// the catalogue empty, so raising goes on without dress-up; an entry that cannot be read is logged with its position
/// and left out. An entry whose picture or model is not among the resources is logged by name and kept, marked as
/// missing them: the menu shows a placeholder for it and it cannot be worn.
/// </summary>
public sealed class DecorationItemMasterService : SingletonComponent<DecorationItemMasterService>
{
    public const string MASTER_PATH = "Jsons/decoration_item_master";

    private const string WHAT = "the dress-up catalogue";

    public List<DecorationItemMaster> decorationItemMasterList = new();

    /// <summary>Why the catalogue could not be loaded, or null when it was.</summary>
    public string? loadError;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        decorationItemMasterList = _loadMasterList();
    }

    public List<DecorationItemMaster> getDecorationItemMasterList() => decorationItemMasterList;

    public DecorationItemMaster? getDecorationItemMaster(int master_id)
    {
        foreach (DecorationItemMaster m in decorationItemMasterList)
            if (m.master_id == master_id) return m;
        return null;
    }

    private List<DecorationItemMaster> _loadMasterList()
    {
        try
        {
            var skipped = new List<string>();
            var problems = new List<string>();
            List<DecorationItemMaster> list = parse(Resources.LoadText(MASTER_PATH), MASTER_PATH, skipped);
            foreach (DecorationItemMaster m in list)
            {
                var missing = new List<string>();
                if (Resources.LoadSprite(m.image_path) == null) missing.Add($"its picture \"{m.image_path}\"");
                if (Resources.LoadTemplate(m.prefab_path) == null) missing.Add($"its model \"{m.prefab_path}\"");
                if (missing.Count == 0) continue;
                m.missing = string.Join(" and ", missing);
                problems.Add($"{WHAT} \"{MASTER_PATH}\": item {m} lacks {m.missing}");
            }
            // However many entries are bad, one line for those left out and one for those kept without their pictures.
            if (CatalogueJson.summary(WHAT, MASTER_PATH, skipped, "entry left out", "entries left out") is { } left) Debug.LogError("DecorationItemMasterService: " + left);
            if (CatalogueJson.summary(WHAT, MASTER_PATH, problems, "item shown with a placeholder, which cannot be worn", "items shown with a placeholder, which cannot be worn") is { } lacking) Debug.LogError("DecorationItemMasterService: " + lacking);
            return list;
        }
        catch (InvalidDataException e)
        {
            loadError = e.Message;
            Debug.LogError("DecorationItemMasterService: " + e.Message);
            return new List<DecorationItemMaster>();
        }
    }

    /// <summary>
    /// The active entries of a catalogue text, in order. A text that is missing, not JSON or not an array is refused
    /// whole, naming <paramref name="path"/>. A missing key reads as its default; an entry that still cannot be read
    /// (a key of the wrong kind, an id of 0, an id already taken) is left out and reported to <paramref name="skipped"/>.
    /// </summary>
    public static List<DecorationItemMaster> parse(string? json, string path, List<string>? skipped = null)
    {
        using (JsonDocument doc = CatalogueJson.parseArray(json, WHAT, path, "items"))
        {
            var list = new List<DecorationItemMaster>();
            var ids = new HashSet<int>();
            int index = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                string? fault = _read(e, out DecorationItemMaster? m, out int status);
                if (fault == null && m!.master_id == 0) fault = "its \"master_id\" is 0, which means no item";
                if (fault == null && status == 1 && !ids.Add(m!.master_id)) fault = $"its \"master_id\" {m.master_id} is already taken";
                if (fault != null) skipped?.Add($"{WHAT} \"{path}\": entry {index} skipped, {fault}");
                else if (status == 1) list.Add(m!);
                index++;
            }
            return list;
        }
    }

    private static string? _read(JsonElement e, out DecorationItemMaster? m, out int status)
    {
        m = null;
        status = 0;
        if (e.ValueKind != JsonValueKind.Object) return "it is not an object";
        string?[] faults =
        {
            CatalogueJson.number(e, "master_id", out int id),
            CatalogueJson.text(e, "title", out string title),
            CatalogueJson.text(e, "file", out string file),
            CatalogueJson.number(e, "condition_value", out int value),
            CatalogueJson.text(e, "condition_type", out string condition),
            CatalogueJson.text(e, "decoration_type", out string slot),
            CatalogueJson.number(e, "status", out status),
        };
        string? fault = faults.FirstOrDefault(f => f != null);
        if (fault != null) return fault;
        if (file.Length == 0) return "it has no \"file\"";
        m = new DecorationItemMaster
        {
            master_id = id,
            title = title,
            image_path = DecorationItemMaster.IMAGE_FOLDER + file,
            prefab_path = DecorationItemMaster.PREFAB_FOLDER + file,
            condtion_value = value,
            conditionType = DecorationItemMaster.parseConditionType(condition),
            decorationType = DecorationItemMaster.parseDecorationType(slot),
            status = status == 1 ? DecorationItemMaster.Status.ACTIVE : DecorationItemMaster.Status.INACTIVE,
        };
        return null;
    }
}
