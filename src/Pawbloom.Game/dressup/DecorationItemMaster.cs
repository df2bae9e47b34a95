namespace Decoration;

/// <summary>One entry of the dress-up catalogue. Made only by the catalogue's loader and never changed afterwards.</summary>
public sealed class DecorationItemMaster
{
    public enum CondtionType
    {
        NONE = 0,
        DAYS = 1,
        GACHA = 2,
    }

    public enum Status
    {
        INACTIVE = 0,
        ACTIVE = 1,
    }

    public enum DecorationType
    {
        HAT = 0,
        BANDANA = 1,
    }

    public const string IMAGE_FOLDER = "HatSprites/";
    public const string PREFAB_FOLDER = "HatPrefabs/";

    public int master_id;
    public string title = "";
    public string image_path = "";
    public string prefab_path = "";
    public CondtionType conditionType;
    public int condtion_value;
    public Status status;
    public DecorationType decorationType;

    /// <summary>What of the entry's content is missing (its picture, its model), or none when all is there. An entry with a missing model cannot be worn.</summary>
    public string? missing;

    public bool canWear => missing == null;

    /// <summary>Exact, case-sensitive: any other text is <see cref="CondtionType.NONE"/>.</summary>
    public static CondtionType parseConditionType(string? text) => text switch
    {
        "days" => CondtionType.DAYS,
        "gacha" => CondtionType.GACHA,
        _ => CondtionType.NONE,
    };

    /// <summary>Exact, case-sensitive: any other text is <see cref="DecorationType.HAT"/>.</summary>
    public static DecorationType parseDecorationType(string? text) => text switch
    {
        "hat" => DecorationType.HAT,
        "bandana" => DecorationType.BANDANA,
        _ => DecorationType.HAT,
    };

    public override string ToString() => $"{master_id} \"{title}\"";
}
