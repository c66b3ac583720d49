using System.Security.Cryptography;
using System.Text;

namespace Orvik.Desktop;

/// <summary>
/// The desktop as a device: a device build (the development editor only when asked for), not Android, not iOS. Its identifier is derived from the
/// operating system's machine id (hashed, so the raw id never leaves the machine) or, where there is none, a
/// generated id kept in the data folder.
/// </summary>
public sealed class DesktopDevice : IDevicePlatform
{
    /// <summary>File of the generated identifier in the persistent data folder.</summary>
    internal const string IdFileName = "device_id";

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    private readonly Lazy<string> _id;

    public DesktopDevice(string persistentDataPath)
        : this(persistentDataPath, MachineIdFiles)
    {
    }

    /// <param name="isEditor">Report the device as the development editor, where the SDK modules do not start.</param>
    public DesktopDevice(string persistentDataPath, bool isEditor)
        : this(persistentDataPath, MachineIdFiles) => IsEditor = isEditor;

    internal DesktopDevice(string persistentDataPath, IReadOnlyList<string> machineIdFiles) =>
        _id = new Lazy<string>(() => Identify(persistentDataPath, machineIdFiles));

    public bool IsEditor { get; }

    public bool IsAndroid => false;

    public bool IsIos => false;

    public string DeviceUniqueIdentifier => _id.Value;

    private static string Identify(string dataPath, IReadOnlyList<string> machineIdFiles)
    {
        foreach (var file in machineIdFiles)
        {
            var machineId = ReadTrimmed(file);
            if (!string.IsNullOrEmpty(machineId))
            {
                // Keyed with the program's name, as machine ids are meant to be shared with nobody as they are.
                var digest = HMACSHA256.HashData(Encoding.UTF8.GetBytes("orvik-device"), Encoding.UTF8.GetBytes(machineId));
                return Convert.ToHexStringLower(digest.AsSpan(0, 16));
            }
        }
        var idFile = Path.Combine(dataPath, IdFileName);
        var kept = ReadTrimmed(idFile);
        if (kept is { Length: 32 } && kept.All(char.IsAsciiHexDigitLower))
            return kept;
        var generated = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(dataPath);
        var temp = idFile + ".tmp";
        File.WriteAllText(temp, generated);
        File.Move(temp, idFile, overwrite: true);
        return generated;
    }

    private static string? ReadTrimmed(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
