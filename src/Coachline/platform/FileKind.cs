using System.Runtime.InteropServices;

namespace Coachline;

/// <summary>What sits at a path, without opening it: opening a named pipe waits for a writer, and
/// reading a device such as /dev/zero never ends, so the preference store looks first.</summary>
public enum FileKind { Missing, Regular, Folder, Device, Pipe, Socket, Other }

public static class FileKinds
{
    /// <summary>The kind of the file a path names, links followed. Unknown when the system cannot say.</summary>
    public static FileKind Of(string path)
    {
        if (StatMode(path) is { } mode)
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x2000 or 0x6000 => FileKind.Device,
                0x1000 => FileKind.Pipe,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        // No stat (another system, or the path cannot be looked at): what the portable calls can tell.
        if (Directory.Exists(path)) return FileKind.Folder;
        if (File.Exists(path)) return OperatingSystem.IsWindows() ? FileKind.Regular : FileKind.Other;
        return new FileInfo(path).LinkTarget != null ? FileKind.Other : FileKind.Missing;
    }

    /// <summary>In words a player reads: "a folder", "a device", ...</summary>
    public static string Describe(FileKind k) => k switch
    {
        FileKind.Folder => "a folder",
        FileKind.Device => "a device",
        FileKind.Pipe => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.Regular => "a file",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };

    // The runtime's own native helper, present wherever .NET runs on Unix; its status record starts
    // with two 32-bit fields, flags then mode, so the mode is read at byte 4 whatever follows it.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int SystemStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    static int? StatMode(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var status = new byte[512];
            return SystemStat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
