using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace HeapHustle.Replays;

/// <summary>
/// The build id of the game in another folder, read from its assemblies' metadata without loading or running them,
/// so a build for another system (Windows, macOS, another processor) can be compared with this one.
/// </summary>
public static class BuildFolder
{
    /// <summary>A macOS download holds the game inside its app bundle.</summary>
    static readonly string[] Places = ["", Path.Combine("Heap Hustle.app", "Contents", "MacOS")];

    /// <summary>The id; <see cref="BuildFolderException"/> with one line when the folder holds no readable build.</summary>
    public static string ReadBuildId(string folder)
    {
        if (!Directory.Exists(folder)) throw new BuildFolderException($"\"{folder}\" is not a folder");
        var place = Places.Select(p => Path.Combine(folder, p)).FirstOrDefault(p => File.Exists(Path.Combine(p, BuildInfo.GameFileName)))
            ?? throw new BuildFolderException($"\"{folder}\" holds no {BuildInfo.GameFileName}");
        return BuildInfo.Of(ModuleId(Path.Combine(place, BuildInfo.GameFileName)), ModuleId(Path.Combine(place, BuildInfo.EngineFileName)));
    }

    static Guid ModuleId(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) throw new BuildFolderException($"\"{file}\" is not a .NET assembly");
            var metadata = pe.GetMetadataReader();
            return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            throw new BuildFolderException($"cannot read \"{file}\": {e.Message}");
        }
    }
}

public sealed class BuildFolderException(string message) : Exception(message);
