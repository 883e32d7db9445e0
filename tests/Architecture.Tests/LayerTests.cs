namespace BusCity.Architecture.Tests;

/// <summary>
/// The layers are held by the build, not by habit: every shipping project references only the
/// projects and packages its layer allows, and every shipping assembly names types only from the
/// runtime and the assemblies below it.
/// </summary>
public class LayerTests
{
    private static readonly string Root = ProjectFiles.RepositoryRoot();

    [Fact]
    public void EveryShippingProjectHasALayer()
    {
        var projects = ProjectFiles.ShippingProjects(Root).Keys.Order().ToList();
        Assert.Equal(LayerRules.Layers.Select(layer => layer.Project).Order().ToList(), projects);
    }

    [Fact]
    public void ProjectFilesReferenceOnlyDown()
    {
        var projects = ProjectFiles.ShippingProjects(Root);
        var faults = new List<string>();
        foreach (var layer in LayerRules.Layers)
        {
            var file = projects[layer.Project];
            faults.AddRange(ProjectFiles.ProjectReferences(file)
                .Where(reference => !layer.Projects.Contains(reference))
                .Select(reference => $"{layer.Project} references project {reference}"));
            faults.AddRange(ProjectFiles.PackageReferences(file)
                .Where(package => !layer.Packages.Contains(package))
                .Select(package => $"{layer.Project} references package {package}"));
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void AssembliesUseOnlyTypesFromBelow()
    {
        var faults = new List<string>();
        foreach (var layer in LayerRules.Layers)
        {
            var path = Path.Combine(AppContext.BaseDirectory, layer.Assembly + ".dll");
            Assert.True(File.Exists(path), "not built beside the tests: " + path);
            faults.AddRange(AssemblyUsage.TypesUsed(path)
                .Where(used => !LayerRules.IsRuntime(used.Assembly) && !layer.Libraries.Contains(used.Assembly))
                .Select(used => $"{layer.Assembly} uses {used.Type} from {used.Assembly}")
                .Distinct());
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>The reader itself: it finds the outside types an assembly names, nested ones included.</summary>
    [Fact]
    public void ReaderFindsTheTypesAnAssemblyNames()
    {
        var used = AssemblyUsage.TypesUsed(Path.Combine(AppContext.BaseDirectory, "Cobble.Platform.Raylib.dll"));
        Assert.Contains(used, type => type is { Assembly: "Raylib-cs", Type: "Raylib_cs.Raylib" });
        Assert.Contains(used, type => type.Assembly == "Cobble.Engine" && type.Type == "Cobble.Rendering.IGraphicsDevice");
        Assert.DoesNotContain(used, type => type.Assembly == "Jitter2");
    }
}
