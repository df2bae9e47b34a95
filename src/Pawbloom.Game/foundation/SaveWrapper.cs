using System.Text;
using System.Text.Json;
using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>The typed facade over the settings store; booleans are the ints 1 and 0.</summary>
public static class SaveWrapper
{
    private static ISettingsStore Store => Runtime.Require().store;

    public static bool hasKey(string key) => Store.HasKey(key);

    public static int getInt(string key) => Store.GetInt(key, 0);

    public static int getInt(string key, int i) => Store.GetInt(key, i);

    public static float getFloat(string key) => Store.GetFloat(key, 0f);

    public static float getFloat(string key, float f) => Store.GetFloat(key, f);

    public static string getString(string key) => Store.GetString(key, "");

    public static string getString(string key, string s) => Store.GetString(key, s);

    public static bool getBool(string key) => Store.GetInt(key, 0) > 0;

    public static bool getBool(string key, bool flag) => Store.GetInt(key, flag ? 1 : 0) > 0;

    public static void setInt(string key, int i) => Store.SetInt(key, i);

    public static void setFloat(string key, float f) => Store.SetFloat(key, f);

    public static void setString(string key, string s) => Store.SetString(key, s);

    public static void setBool(string key, bool flag) => Store.SetInt(key, flag ? 1 : 0);

    public static void deleteKey(string key) => Store.DeleteKey(key);

    public static void deleteAll() => Store.DeleteAll();

    /// <summary>Asks the store to write to disk now.</summary>
    public static void save() => Store.Save();

    /// <summary>
    /// The list stored under <paramref name="key"/>, or a new empty list. The list form is Base64 of a JSON
    /// document that names its element type; a list of another element type fails with a cast error.
    /// </summary>
    public static List<T> getList<T>(string key)
    {
        if (!Store.HasKey(key)) return new List<T>();
        byte[] bytes = Convert.FromBase64String(Store.GetString(key));
        using JsonDocument doc = JsonDocument.Parse(bytes);
        string stored = doc.RootElement.GetProperty("type").GetString() ?? "";
        if (stored != typeof(T).FullName)
            throw new InvalidCastException($"The list under '{key}' holds {stored}, not {typeof(T).FullName}.");
        return doc.RootElement.GetProperty("items").Deserialize<List<T>>() ?? new List<T>();
    }

    public static void setList<T>(string key, List<T> list)
    {
        string json = JsonSerializer.Serialize(new ListForm<T>(typeof(T).FullName!, list));
        Store.SetString(key, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
    }

    private sealed record ListForm<T>(string type, List<T> items);
}
