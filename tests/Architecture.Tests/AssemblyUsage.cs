using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace BusCity.Architecture.Tests;

/// <summary>
/// Reads from an assembly's metadata (without loading it) every type it names from another
/// assembly, with that assembly's name: the types a layer really uses, whatever its project
/// file lets through.
/// </summary>
internal static class AssemblyUsage
{
    public readonly record struct UsedType(string Assembly, string Type);

    public static IReadOnlyList<UsedType> TypesUsed(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var used = new List<UsedType>();
        foreach (var handle in reader.TypeReferences)
        {
            var name = FullName(reader, handle);
            var scope = OutermostScope(reader, handle);
            if (scope.Kind == HandleKind.AssemblyReference)
            {
                var assembly = reader.GetAssemblyReference((AssemblyReferenceHandle)scope);
                used.Add(new UsedType(reader.GetString(assembly.Name), name));
            }
        }
        return used;
    }

    /// <summary>A nested type is scoped by its enclosing type; the assembly is at the outermost one.</summary>
    private static EntityHandle OutermostScope(MetadataReader reader, TypeReferenceHandle handle)
    {
        var scope = reader.GetTypeReference(handle).ResolutionScope;
        while (scope.Kind == HandleKind.TypeReference)
            scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
        return scope;
    }

    private static string FullName(MetadataReader reader, TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        var name = reader.GetString(type.Name);
        if (type.ResolutionScope.Kind == HandleKind.TypeReference)
            return FullName(reader, (TypeReferenceHandle)type.ResolutionScope) + "+" + name;
        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}
