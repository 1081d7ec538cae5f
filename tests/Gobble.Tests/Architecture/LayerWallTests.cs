/*
 * Enforces which layer may depend on which, in three independent ways. The project files show
 * declared references, the source text shows names that are written out, and the built assemblies
 * show what the compiled code really uses. The first two find the repository by walking up from
 * the test's output folder, and the last loads the assemblies by name. A new project that may use
 * raylib has to be added to RaylibAllowed, under a name that is also its folder name in src.
 */
using System.Reflection;
using System.Xml.Linq;
using Xunit;

namespace Gobble.Tests.Architecture;

/// <summary>
/// The layers' walls: only the window backend and the desktop host reach raylib, and the engine knows nothing of the
/// game. Checked in the project files, in the sources and in the built assemblies.
/// </summary>
public sealed class LayerWallTests
{
    /// <summary>Projects (besides tests and benches) that may reference Raylib-cs.</summary>
    static readonly string[] RaylibAllowed = { "Gobble.Engine.Raylib", "Gobble.Desktop" };

    static string RepoRoot()
    {
        // Climbs from the output folder until a folder holds Gobble.slnx, so the tests work from
        // any build configuration but only inside a checkout.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gobble.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Gobble.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every project outside tests/ and bench/, by name, with its package and project references.</summary>
    static List<(string name, string[] packages, string[] projects)> ShippedProjects()
    {
        var root = RepoRoot();
        var found = new List<(string, string[], string[])>();
        foreach (var file in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            // Forward slashes on each platform, so the prefix and folder tests below work on
            // Windows too.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("tests/") || relative.StartsWith("bench/") || relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            var xml = XDocument.Load(file);
            // Plain names match only elements without an XML namespace, as in SDK-style projects.
            // An element with no Include attribute gives an empty string, which matches no
            // forbidden name.
            string[] Includes(string element) => xml.Descendants(element).Select(e => (string?)e.Attribute("Include") ?? "").ToArray();
            found.Add((Path.GetFileNameWithoutExtension(file), Includes("PackageReference"),
                Includes("ProjectReference").Select(p => Path.GetFileNameWithoutExtension(p.Replace('\\', '/'))).ToArray()));
        }
        return found;
    }

    [Fact]
    public void Only_the_backend_and_the_desktop_host_reference_raylib_and_the_engine_references_no_game_project()
    {
        var projects = ShippedProjects();
        // Guards against an empty pass: had the search found no projects, the loop below would
        // have nothing to check and would succeed.
        Assert.Contains(projects, p => p.name == "Gobble.Engine.Raylib");
        foreach (var (name, packages, references) in projects)
        {
            if (RaylibAllowed.Contains(name)) continue;
            Assert.False(packages.Contains("Raylib-cs"), $"{name} references the Raylib-cs package; only {string.Join(" and ", RaylibAllowed)} may");
            Assert.False(references.Contains("Gobble.Engine.Raylib") && name != "Gobble.Desktop", $"{name} references the raylib backend");
        }
        var engine = projects.Single(p => p.name == "Gobble.Engine");
        Assert.Empty(engine.projects);
        var shared = projects.Single(p => p.name == "Gobble.Shared");
        // Names are compared whole, so a reference to Gobble.Engine does not count as one to
        // Gobble.
        Assert.DoesNotContain("Gobble", shared.projects);
    }

    [Fact]
    public void No_source_outside_the_backend_and_the_desktop_host_names_raylib()
    {
        var src = Path.Combine(RepoRoot(), "src");
        var offenders = new List<string>();
        foreach (var project in Directory.EnumerateDirectories(src))
        {
            if (RaylibAllowed.Contains(Path.GetFileName(project))) continue;
            foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var text = File.ReadAllText(file);
                // A plain text search, so a mention in a comment or a string counts as well as a
                // using line.
                if (text.Contains("Raylib_cs") || text.Contains("Backends.Raylib")) offenders.Add(Path.GetRelativePath(src, file));
            }
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Each row names a layer and what it must not reach. The lists shrink going up: the engine may
    /// know none of the others, the shared layer may use the engine, and the game may use both but
    /// not the backend or the desktop host.
    /// </summary>
    public static TheoryData<string, string[]> BuiltAssemblies => new()
    {
        { "Gobble.Engine", new[] { "Raylib-cs", "Gobble.Engine.Raylib", "Gobble", "Gobble.Shared", "Gobble.Desktop" } },
        { "Gobble.Shared", new[] { "Raylib-cs", "Gobble.Engine.Raylib", "Gobble", "Gobble.Desktop" } },
        { "Gobble", new[] { "Raylib-cs", "Gobble.Engine.Raylib", "Gobble.Desktop" } },
    };

    [Theory]
    [MemberData(nameof(BuiltAssemblies))]
    public void A_built_layer_reaches_nothing_above_it_nor_raylib(string assembly, string[] forbidden)
    {
        // Reads the references recorded in the assembly. The C# compiler leaves out those whose
        // types are not used, so this shows real use, where the project files show what is merely
        // allowed.
        static string?[] ReferencesOf(string name) => Assembly.Load(name).GetReferencedAssemblies().Select(a => a.Name).ToArray();
        // The backend shows the name raylib's assembly goes by, so its absence below means something.
        Assert.Contains("Raylib-cs", ReferencesOf("Gobble.Engine.Raylib"));
        var references = ReferencesOf(assembly);
        foreach (var name in forbidden) Assert.DoesNotContain(name, references);
    }
}
