/*
 * Checks how the desktop device id is obtained and what the platform layer answers on a desktop. A
 * DesktopDevice takes a data folder and a list of candidate machine id files, and the tests vary
 * one or the other to show which the id depends on. Files live in a temporary folder that the
 * constructor creates and Dispose deletes for each test.
 */
using Orvik.Engine;

namespace Orvik.Desktop.Tests.Platform;

public sealed class DesktopDeviceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-device-" + Guid.NewGuid().ToString("N"));

    public DesktopDeviceTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data(string name) => Path.Combine(_root, name);

    private string MachineIdFile(string text)
    {
        var file = Path.Combine(_root, "machine-id-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void IdFromTheMachineId_IsStableHashedAndPerMachine()
    {
        var machine = MachineIdFile("4c4c4544004d3910804bb4c04f564433\n");
        // The first candidate does not exist, so the id has to come from the second.
        var id = new DesktopDevice(Data("a"), [Data("missing"), machine]).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.DoesNotContain("4c4c4544", id, StringComparison.Ordinal);
        // Another data folder with the same machine file gives the same id, so the folder plays no
        // part here.
        Assert.Equal(id, new DesktopDevice(Data("b"), [machine]).DeviceUniqueIdentifier);
        Assert.NotEqual(id, new DesktopDevice(Data("a"), [MachineIdFile("0000000000000000000000000000beef")]).DeviceUniqueIdentifier);
        // An id derived from the machine is not stored.
        Assert.False(File.Exists(Path.Combine(Data("a"), DesktopDevice.IdFileName)));
    }

    [Fact]
    public void WithoutAMachineId_AGeneratedIdIsKeptInTheDataFolder()
    {
        // A file holding only white space counts as having no machine id.
        var empty = MachineIdFile("  \n");
        var id = new DesktopDevice(Data("a"), [empty]).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DesktopDevice(Data("a"), [empty]).DeviceUniqueIdentifier);
        // A generated id belongs to its folder, so a second folder gets a different one.
        Assert.NotEqual(id, new DesktopDevice(Data("b"), [empty]).DeviceUniqueIdentifier);

        // Stored text that is not 32 hex digits is replaced, and the new id is written back to the
        // file.
        File.WriteAllText(Path.Combine(Data("a"), DesktopDevice.IdFileName), "not an id");
        var replaced = new DesktopDevice(Data("a"), []).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.Equal(replaced, File.ReadAllText(Path.Combine(Data("a"), DesktopDevice.IdFileName)));
    }

    [Fact]
    public void Installed_TheDesktopAnswersAsNeitherAndroidNorIos()
    {
        using var engine = new GameEngine(new EngineOptions { PersistentDataPath = Data("data") });
        var log = new TestLogSink();
        engine.Log.AddSink(log);
        DesktopPlatform.Install(engine.PersistentDataPath);
        try
        {
            LuaUtils.RuntimeType(out var isEditor, out var isAndroid, out var isIos);
            Assert.Equal((false, false, false), (isEditor, isAndroid, isIos));
            Assert.Equal("", LuaUtils.GetAndroidID());
            Assert.Equal("", LuaUtils.GetCountryCode());
            Assert.Equal("", LuaUtils.GetIDFV());
            Assert.Equal(PlatformServices.Device.DeviceUniqueIdentifier, LuaUtils.GetDeviceIDSafe());
            Assert.Matches("^[0-9a-f]{32}$", LuaUtils.GetDeviceIDSafe());
            Assert.Equal(Enumerable.Repeat(DesktopAndroidActivity.NotAndroid, 4),
                log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        }
        finally
        {
            // These services are static and would otherwise carry over into later tests, even when
            // an assertion fails.
            PlatformServices.Device = null!;
            PlatformServices.Android = null;
            PlatformServices.Ios = null;
        }
    }
}
