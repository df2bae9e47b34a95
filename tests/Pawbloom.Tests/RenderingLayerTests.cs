/*
 * Guards the layering of the solution in two ways. The compiled assemblies are loaded and their
 * recorded references compared with lists of forbidden names, which shows what the code really
 * uses. The project files are read as XML, which also catches a reference that is declared but not
 * used. Both start from small helpers: one lists an assembly's references, the others find the
 * repository root and the project files below it.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Pawbloom.Tests;

/// <summary>
/// Engine, renderer, game and host stay apart: raylib is used only by the renderer library and the desktop host,
/// the renderer knows neither the game nor the host, and nothing links the desktop executable to reuse what is in it.
/// </summary>
public sealed class RenderingLayerTests
{
    private const string Raylib = "Raylib-cs";

    [Theory]
    [InlineData("Pawbloom.Platform", new[] { Raylib, "Pawbloom.Rendering", "Pawbloom.Game", "Pawbloom.Desktop" })]
    [InlineData("Pawbloom.Game", new[] { Raylib, "Pawbloom.Rendering", "Pawbloom.Desktop" })]
    [InlineData("Pawbloom.Rendering", new[] { "Pawbloom.Game", "Pawbloom.Desktop" })]
    public void An_assembly_uses_nothing_above_its_layer(string assembly, string[] forbidden)
    {
        string[] used = References(assembly);
        Assert.Empty(used.Intersect(forbidden));
    }

    [Fact]
    public void The_renderer_draws_the_platform_with_raylib()
    {
        // The names the rules above forbid are the ones the assemblies really carry.
        string[] used = References("Pawbloom.Rendering");
        Assert.Contains(Raylib, used);
        Assert.Contains("Pawbloom.Platform", used);
    }

    /// <summary>
    /// Paths are kept relative to the root, so a case has the same name in every checkout; the
    /// theory joins them to the root again.
    /// </summary>
    public static TheoryData<string> Projects()
    {
        var data = new TheoryData<string>();
        foreach (string p in ProjectFiles()) data.Add(Path.GetRelativePath(RepoRoot(), p));
        return data;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_project_links_the_desktop_executable_and_only_the_renderer_and_the_host_take_raylib(string project)
    {
        var xml = XDocument.Load(Path.Combine(RepoRoot(), project));
        string name = Path.GetFileNameWithoutExtension(project);
        foreach (XElement r in xml.Descendants("ProjectReference"))
        {
            if (Path.GetFileNameWithoutExtension((string?)r.Attribute("Include") ?? "") != "Pawbloom.Desktop") continue;
            // The tests may have it built first, to start the real program, but never compile against it.
            Assert.True(name == "Pawbloom.Tests" && (string?)r.Attribute("ReferenceOutputAssembly") == "false",
                $"{project} references the desktop executable; reference src/Pawbloom.Rendering for the renderer");
        }
        bool takesRaylib = xml.Descendants("PackageReference").Any(r => (string?)r.Attribute("Include") == Raylib);
        Assert.True(!takesRaylib || name is "Pawbloom.Rendering" or "Pawbloom.Desktop", $"{project} references {Raylib} itself");
    }

    /// <summary>
    /// Guards the theory above against passing on too few files. Assert.Subset takes the larger set
    /// first, so each name listed must be found, while further projects are allowed.
    /// </summary>
    [Fact]
    public void The_project_rules_see_the_renderer_the_host_the_tools_and_the_bench()
    {
        string[] names = ProjectFiles().Select(Path.GetFileNameWithoutExtension).ToArray()!;
        Assert.Subset(names.ToHashSet(), new HashSet<string>
        {
            "Pawbloom.Rendering", "Pawbloom.Desktop", "Pawbloom.HatSpriteGen", "Pawbloom.IconGen", "Pawbloom.RenderBench", "Pawbloom.Tests",
        });
    }

    /// <summary>
    /// Reads the assembly's manifest. The C# compiler records only references whose types are used,
    /// so a declared but unused one does not show up here.
    /// </summary>
    private static string[] References(string assembly) =>
        Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies().Select(a => a.Name!).ToArray();

    private static IEnumerable<string> ProjectFiles()
    {
        string root = RepoRoot();
        // A missing folder is skipped, since enumerating it would throw. Project files under bin
        // or obj are build output and left out; the ordinal sort keeps the case order stable.
        return new[] { "src", "tools", "bench", "tests" }
            .Select(d => Path.Combine(root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.csproj", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal);
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; past the
        // drive's root Parent is null and the loop ends.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("The tests run from inside the repository.");
    }
}
