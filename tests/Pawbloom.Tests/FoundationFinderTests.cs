/*
 * Checks the two static finders, which remember the outcome of each lookup by path, misses
 * included. Each test gives a new host a ResourceStore rooted in a scratch folder, then asks the
 * finders for templates or pictures. Direct loads from the same store bypass the finders' memory,
 * so comparing the two shows whether an answer was remembered or loaded again. xUnit creates a new
 * instance of the class for each test, so the folder is set up in the constructor and released in
 * Dispose.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FoundationFinderTests : IDisposable
{
    // A one-pixel PNG: enough for the resource store to find a picture file.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly ScratchFolder _scratch = new("finder");

    /// <summary>
    /// The subfolder has to exist before a test writes a picture into it, because
    /// File.WriteAllBytes creates no folders.
    /// </summary>
    public FoundationFinderTests() => Directory.CreateDirectory(Path.Combine(_assets, "Textures"));

    private string _assets => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Hands out the very store the host uses, so templates registered on it are visible to the
    /// finders.
    /// </summary>
    private HeadlessHost Host(out ResourceStore resources)
    {
        resources = new ResourceStore(_assets);
        return FrameKit.Host(resources: resources);
    }

    [Fact]
    public void A_template_is_looked_up_once_and_each_copy_is_its_own_object()
    {
        Host(out ResourceStore resources);
        // Counts runs of the template's factory. Looking the template up leaves it at 0, and each
        // Instantiate runs it once, giving 2.
        int built = 0;
        resources.RegisterTemplate("Prefabs/Dialog", () =>
        {
            built++;
            var root = new GameObject("Dialog");
            FrameKit.Child(root.transform, "Message").AddComponent<Text>().text = "こんにちは";
            return root;
        });

        Prefab? first = PrefabFinder.getPrefab("Prefabs/Dialog");
        Assert.NotNull(first);
        Assert.Same(first, PrefabFinder.getPrefab("Prefabs/Dialog"));
        // Two lookups of the same path leave one entry.
        Assert.Single(PrefabFinder.prefabList, e => e.path == "Prefabs/Dialog");
        Assert.Equal(0, built);

        var canvas = new GameObject("Canvas");
        GameObject a = GameObject.Instantiate(first, canvas.transform);
        GameObject b = GameObject.Instantiate(first);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Same(canvas.transform, a.transform.parent);
        Assert.Null(b.transform.parent);

        Text aText = a.transform.Find("Message")!.gameObject.GetComponent<Text>()!;
        Text bText = b.transform.Find("Message")!.gameObject.GetComponent<Text>()!;
        Assert.NotSame(aText, bText);
        // Changing one copy's child must not show in the other, which proves that the children are
        // separate too and not just the roots.
        aText.text = "changed";
        Assert.Equal("こんにちは", bText.text);
    }

    [Fact]
    public void A_missing_template_stays_missing_without_a_second_lookup()
    {
        Host(out ResourceStore resources);
        Assert.Null(PrefabFinder.getPrefab("Prefabs/Hat"));

        // Registered after the miss: the finder keeps its remembered miss.
        resources.RegisterTemplate("Prefabs/Hat", () => new GameObject("Hat"));
        // The store itself can now supply the template, so the null that follows can come only
        // from the remembered miss.
        Assert.NotNull(resources.LoadTemplate("Prefabs/Hat"));
        Assert.Null(PrefabFinder.getPrefab("Prefabs/Hat"));
        Assert.Single(PrefabFinder.prefabList, e => e.path == "Prefabs/Hat" && e.gameObject == null);
    }

    [Fact]
    public void A_missing_picture_gives_none_twice_and_is_loaded_once()
    {
        Host(out ResourceStore resources);
        Assert.Null(SpriteFinder.getSprite("X"));

        // Had the second call loaded again, it would now find the file.
        File.WriteAllBytes(Path.Combine(_assets, "X.png"), Png);
        // Confirms that the new file is loadable; otherwise the second null would prove nothing
        // about the cache.
        Assert.NotNull(resources.LoadSprite("X"));
        Assert.Null(SpriteFinder.getSprite("X"));
        Assert.Single(SpriteFinder.spriteList, e => e.path == "X");
    }

    [Fact]
    public void A_picture_is_cached_by_its_exact_path()
    {
        File.WriteAllBytes(Path.Combine(_assets, "Textures", "bone.png"), Png);
        Host(out ResourceStore resources);

        Sprite? bone = SpriteFinder.getSprite("Textures/bone");
        Assert.NotNull(bone);
        Assert.Equal("Textures/bone", bone.path);
        Assert.Same(bone, SpriteFinder.getSprite("Textures/bone"));
        // A fresh load makes a new picture object: the same one above came from the cache.
        Assert.NotSame(bone, resources.LoadSprite("Textures/bone"));

        // Paths compare exactly: another spelling is its own entry.
        Assert.Null(SpriteFinder.getSprite("Textures/Bone"));
        // The failed spelling gets an entry of its own, listed after the first in lookup order.
        Assert.Equal(new[] { "Textures/bone", "Textures/Bone" }, SpriteFinder.spriteList.Select(e => e.path));

        // A new set of resources (a new runtime) starts its own cache.
        Host(out _);
        Assert.Empty(SpriteFinder.spriteList);
    }
}
