/*
 * Runs protoc once for each proto file of the game and collects the descriptor sets in the output.
 * CompileAll lists the files and calls Compile for each, which asks FindProtoc for the executable
 * and its include folder. A failure throws InvalidDataException and stops at that file, leaving
 * the sets already written in place.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Orvik.ContentBuild;

/// <summary>
/// Compiles the game folder's "Protos/*.proto" into descriptor sets (imports included) under "protos/" of the
/// output, one "name.pb" per file, which scripts hand to <c>pb.load</c>. The compiler is the protoc that ships in
/// the Google.Protobuf.Tools package this tool was built against.
/// </summary>
internal static class ProtoCompiler
{
    public const string ProtosFolder = "Protos";
    public const string OutputFolder = "protos";

    /// <summary>Compiles every proto of <paramref name="gameFolder"/>; returns the descriptor sets written.</summary>
    public static IReadOnlyList<string> CompileAll(string gameFolder, string output)
    {
        var source = Path.Combine(gameFolder, ProtosFolder);
        if (!Directory.Exists(source))
            return [];
        // Only files directly in the folder get a descriptor set. Protos in subfolders can still
        // be imported, because the folder is passed to protoc as a search path.
        var protos = Directory.EnumerateFiles(source, "*.proto", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal).ToList();
        if (protos.Count == 0)
            return [];
        var target = Path.Combine(output, OutputFolder);
        Directory.CreateDirectory(target);
        var written = new List<string>();
        foreach (var proto in protos)
        {
            var set = Path.Combine(target, Path.GetFileNameWithoutExtension(proto) + ".pb");
            Compile(source, Path.GetFileName(proto), set);
            written.Add(set);
        }
        return written;
    }

    private static void Compile(string protoPath, string file, string descriptorSet)
    {
        var (protoc, include) = FindProtoc();
        var temp = descriptorSet + ".tmp";
        var info = new ProcessStartInfo(protoc)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // protoc searches these paths in order, so a game's own proto is found before one of the
        // same name in the package. The file is passed by its name relative to the first path.
        info.ArgumentList.Add("--proto_path=" + protoPath);
        info.ArgumentList.Add("--proto_path=" + include);
        info.ArgumentList.Add("--include_imports");
        info.ArgumentList.Add("--descriptor_set_out=" + temp);
        info.ArgumentList.Add(file);
        using var process = Process.Start(info)
            ?? throw new InvalidDataException($"Failed to compile '{file}': protoc did not start.");
        // Both pipes must be drained while protoc runs. Reading one to its end first could hang,
        // with protoc blocked on the other, full pipe, so standard output is read in the
        // background.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = stdout.Result;
        if (process.ExitCode != 0)
        {
            // File.Delete does nothing when protoc left no output file, so this is fine for
            // failures before anything was written.
            File.Delete(temp);
            throw new InvalidDataException($"Failed to compile '{file}': {errors.Trim()}");
        }
        File.Move(temp, descriptorSet, overwrite: true);
    }

    /// <summary>The protoc of this platform and the folder of the well-known protos beside it.</summary>
    private static (string Protoc, string Include) FindProtoc()
    {
        // The package folder is read from metadata stored in this assembly when it was built, so
        // it has to exist on the machine that runs the tool.
        var root = typeof(ProtoCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProtobufToolsPath")?.Value;
        if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
            throw new InvalidDataException("Failed to compile protos: the Google.Protobuf.Tools package folder is not known to this build.");
        var os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macosx" : "linux";
        // Together with the system name this forms the package's folder name: Arm64 Linux gives
        // "linux_aarch64", while Arm64 macOS falls through to "macosx_x64".
        var arch = RuntimeInformation.OSArchitecture switch
        {
            Architecture.Arm64 when os == "linux" => "aarch64",
            Architecture.X86 => "x86",
            _ => "x64",
        };
        var tools = Path.Combine(root, "tools");
        var protoc = Path.Combine(tools, os + "_" + arch, OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        if (!File.Exists(protoc))
            throw new InvalidDataException($"Failed to compile protos: there is no protoc for {os}_{arch} in '{tools}'.");
        return (protoc, tools);
    }
}
