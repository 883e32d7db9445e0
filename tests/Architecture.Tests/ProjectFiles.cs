using System.Xml.Linq;

namespace BusCity.Architecture.Tests;

/// <summary>Reads the project and package references of the project files under src/.</summary>
internal static class ProjectFiles
{
    /// <summary>The repository root: the nearest folder above the tests that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BusCity.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("BusCity.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every project file under src/, by project name (the file name without extension).</summary>
    public static IReadOnlyDictionary<string, string> ShippingProjects(string root) =>
        Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(path => !path.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(path => Path.GetFileNameWithoutExtension(path), path => path);

    /// <summary>The names of the projects a project file references, compiled against or not.</summary>
    public static IReadOnlyList<string> ProjectReferences(string projectFile) =>
        Items(projectFile, "ProjectReference")
            .Select(include => Path.GetFileNameWithoutExtension(include.Replace('\\', Path.DirectorySeparatorChar)))
            .ToList();

    /// <summary>The packages a project file references, except analyzers that add no types.</summary>
    public static IReadOnlyList<string> PackageReferences(string projectFile) =>
        Items(projectFile, "PackageReference")
            .Where(name => !name.EndsWith("Analyzers", StringComparison.Ordinal))
            .ToList();

    private static IEnumerable<string> Items(string projectFile, string itemName) =>
        XDocument.Load(projectFile).Descendants(itemName)
            .Select(item => (string?)item.Attribute("Include"))
            .Where(include => !string.IsNullOrEmpty(include))
            .Select(include => include!);
}
